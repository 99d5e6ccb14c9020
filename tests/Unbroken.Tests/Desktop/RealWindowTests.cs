using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The built game in a real window on a private virtual screen. These fail, never skip, when no
/// screen can be had: a green run must mean the window really opened and drew.
/// </summary>
[Slow]
public sealed class RealWindowTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void ScreenshotShowsTheFirstBoardOnTheBackground()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");

        // Long enough for the blocks' appearing animation to finish.
        DesktopProcess.Result run = Run(temp, "--frames", "240", "--screenshot", shot, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngFile.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        (int, int, int) background = Rgb(doc.RootElement.GetProperty("background"));
        Assert.Equal(background, ToInts(png[2, 2]));
        Assert.Equal(background, ToInts(png[1277, 717]));

        // Every block of the first board shows its body at full strength of its colour.
        JsonElement cells = doc.RootElement.GetProperty("cells");
        Assert.True(cells.GetArrayLength() > 0);
        (int, int, int) body = Rgb(cells[cells.GetArrayLength() - 1].GetProperty("tint"));
        Assert.True(Count(png, body) > 1000 * cells.GetArrayLength(), "too few pixels of the block colour " + body);
    }

    [Fact]
    public void ThePulsingHintIsDrawnOverTheStillBoardInItsPlace()
    {
        // Mission 80's board, its hint pulsing: each frame redraws only the hint's part of the
        // still board (or copies the board kept from an earlier frame and draws the hint over
        // it). Every block is where it was laid out, the right way up (rows count upwards), and
        // every gap shows the background.
        using var temp = new TempFolder();
        temp.Write("prefs.json", "{\"CURRENT_MISSION\": 80, \"MAX_MISSION\": 80, \"MUSIC_ON\": \"False\", \"SOUND_ON\": \"False\"}");
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");
        DesktopProcess.Result run = Run(temp, "--frames", "300", "--screenshot", shot, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngFile.Read(shot);
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        (int, int, int) background = Rgb(doc.RootElement.GetProperty("background"));
        var bodies = new Dictionary<(int Row, int Col), (int, int, int)>();
        foreach (JsonElement cell in doc.RootElement.GetProperty("cells").EnumerateArray())
        {
            bodies[(cell.GetProperty("row").GetInt32(), cell.GetProperty("col").GetInt32())] = Rgb(cell.GetProperty("tint"));
        }

        // Thirteen columns and six rows at a pitch of 80 pixels, centred in 1280 x 720; looked at
        // a little up and right of each centre, clear of the blocks' marks.
        for (int row = 1; row <= 6; row++)
        {
            for (int col = 1; col <= 13; col++)
            {
                int x = 640 + ((col - 7) * 80) + 24;
                int y = (int)(360 - ((row - 3.5) * 80)) - 24;
                (int, int, int) expected = bodies.TryGetValue((row, col), out (int, int, int) body) ? body : background;
                Assert.True(ToInts(png[x, y]) == expected, $"row {row}, column {col} at ({x}, {y}) shows {png[x, y]}, not {expected}");
            }
        }
    }

    [Fact]
    public void AReplayedStrokePassesTheMissionInTheWindow()
    {
        using var temp = new TempFolder();
        string script = temp.Write("solve.txt", MissionPaths.Script(1, waitFirst: 10));
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");
        DesktopProcess.Result run = Run(temp, "--replay", script, "--screenshot", shot, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("PassCurrentMission", doc.RootElement.GetProperty("gameState").GetString());
        Assert.Contains("Success", doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));

        // The finished stroke is a white line over the board on the passed background.
        var png = PngFile.Read(shot);
        Assert.Equal(Rgb(doc.RootElement.GetProperty("background")), ToInts(png[2, 2]));
        Assert.True(Count(png, (255, 255, 255)) > 3000, "the white stroke is missing");
    }

    [Fact]
    public void SteadyFramesInTheWindowAllocateNothing()
    {
        using var temp = new TempFolder();

        // Music streams on; sound effects are off because each one is a new scene object by design.
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"False\"}");
        string stats = temp.File("stats.json");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--frames", "480", "--stats-out", stats, "--prefs", prefs, "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = _screen.RequireDisplay(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(480, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    [Fact]
    public void AStillPictureIsNotDrawnAgain()
    {
        using var temp = new TempFolder();
        string script = temp.Write("settings.txt", "wait 30\nclick Panel_Game/Button_Settings\nwait 600\n");
        string stats = temp.File("stats.json");
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");
        DesktopProcess.Result run = Run(temp, "--replay", script, "--stats-out", stats, "--screenshot", shot, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        int drawn = doc.RootElement.GetProperty("framesDrawn").GetInt32();

        // The logic ran every frame; once the board's and the panel's animations were over (about
        // four seconds in) only the kept last picture was drawn.
        Assert.Equal(632, frames);
        Assert.True(drawn < frames / 2, drawn + " of " + frames + " frames drawn with the settings panel standing still");

        // The last picture is the open panel: its light card fills the middle of the window.
        var png = PngFile.Read(shot);
        (int R, int G, int B) middle = ToInts(png[640, 360]);
        Assert.True(middle.R > 200 && middle.G > 200 && middle.B > 200, "the card is missing: " + middle);

        // Around it the board's background is darkened as by the panel's translucent backdrop
        // (8, 10, 16 at 150 of 255) laid over it.
        using var snapshot = JsonDocument.Parse(File.ReadAllText(state));
        (int R, int G, int B) background = Rgb(snapshot.RootElement.GetProperty("background"));
        static int Under(int backdrop, int below) => (int)Math.Round((backdrop * 150 / 255.0) + (below * 105 / 255.0));
        (int R, int G, int B) dimmed = (Under(8, background.R), Under(10, background.G), Under(16, background.B));
        (int R, int G, int B) corner = ToInts(png[2, 717]);
        Assert.True(
            Math.Abs(corner.R - dimmed.R) <= 2 && Math.Abs(corner.G - dimmed.G) <= 2 && Math.Abs(corner.B - dimmed.B) <= 2,
            "the background under the panel is " + corner + ", not " + dimmed);
    }

    // Below the smallest window (720 x 540, where every text can be read) the window opens at it.
    [Theory]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(720, 540, 720, 540)]
    [InlineData(480, 360, 720, 540)]
    [InlineData(300, 200, 720, 540)]
    [InlineData(600, 700, 720, 700)]
    public void WindowTakesTheSizeAskedForButNeverLessThanTheSmallest(int width, int height, int shownWidth, int shownHeight)
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        DesktopProcess.Result run = Run(temp, "--frames", "5", "--width", width.ToString(), "--height", height.ToString(), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngFile.Read(shot);
        Assert.Equal((shownWidth, shownHeight), (png.Width, png.Height));
    }

    [Fact]
    public void NoSoundDeviceMeansOneWarningAndAQuietRun()
    {
        using var temp = new TempFolder();

        // An ALSA configuration naming a card that does not exist stands for a machine without one.
        string alsa = temp.Write("asound.conf", "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--frames", "5", "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["ALSA_CONFIG_PATH"] = alsa,
                ["PULSE_SERVER"] = "unix:/nonexistent",
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("sound", Assert.Single(run.StderrLines));
    }

    internal static (int, int, int) Rgb(JsonElement rgba) => (rgba[0].GetInt32(), rgba[1].GetInt32(), rgba[2].GetInt32());

    internal static (int, int, int) ToInts((byte R, byte G, byte B) p) => (p.R, p.G, p.B);

    internal static int Count(PngFile png, (int, int, int) colour)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                if (ToInts(png[x, y]) == colour)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private DesktopProcess.Result Run(TempFolder temp, params string[] args)
    {
        string display = _screen.RequireDisplay();
        string[] all = [.. args, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
        return DesktopProcess.Run(all, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
    }
}
