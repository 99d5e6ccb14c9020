using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare window: 80 rounded squares redrawn every frame at 60 per second, nothing else; with
// --sound it opens the sound device too, as the game does.
// Usage: BareWindow [--seconds S] [--stats-out FILE] [--sound]
// The statistics file holds the same two fields the game's --stats-out gives for start-up and
// memory, measured the same way, so the two can be compared directly.
double seconds = 5;
string? statsOut = null;
bool sound = false;
for (int i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--sound")
    {
        sound = true;
        i--;
        continue;
    }

    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine("BareWindow: " + args[i] + " needs a value");
        return 2;
    }

    switch (args[i])
    {
        case "--seconds":
            seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--stats-out":
            statsOut = args[i + 1];
            break;
        default:
            Console.Error.WriteLine("BareWindow: unknown option " + args[i]);
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "BareWindow");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: no window could be opened");
    return 3;
}

if (sound)
{
    Raylib.InitAudioDevice();
}

Raylib.SetTargetFPS(60);
double startupMs = -1;
var run = Stopwatch.StartNew();
var square = new Color(69, 138, 133, 255);
while (!Raylib.WindowShouldClose() && run.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(50, 13, 46, 255));
    int w = Raylib.GetScreenWidth();
    int h = Raylib.GetScreenHeight();
    float pitch = Math.Min(w / 12f, h / 8f);
    float ox = (w - (10 * pitch)) / 2f;
    float oy = (h - (8 * pitch)) / 2f;
    for (int n = 0; n < 80; n++)
    {
        var r = new Rectangle(ox + ((n % 10) * pitch), oy + ((n / 10) * pitch), pitch * 0.9f, pitch * 0.9f);
        Raylib.DrawRectangleRounded(r, 0.25f, 8, square);
    }

    Raylib.EndDrawing();
    if (startupMs < 0)
    {
        startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }
}

if (sound)
{
    Raylib.CloseAudioDevice();
}

Raylib.CloseWindow();
if (statsOut is not null)
{
    File.WriteAllText(
        statsOut,
        string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"startupMs\": {startupMs:0.0}, \"peakWorkingSetBytes\": {Process.GetCurrentProcess().PeakWorkingSet64}}}\n"));
}

return 0;
