/*
 * Gives the atlas tests one real texture to inspect: the constructor finds a screen, opens a
 * hidden window, builds the atlas and reads its pixels back, and At samples them by region. When
 * no screen or window can be had, the constructor stores the reason in Problem, and RequireWindow
 * turns it into a failed assertion. A test must therefore call RequireWindow before it relies on
 * Regions, Pixels or Mipmaps, which otherwise hold empty defaults. Dispose releases everything in
 * reverse order.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Art;

/// <summary>
/// A hidden raylib window inside the test process, on a private Xvfb screen, with the atlas built
/// once and read back into an image. Fails (never skips) when no screen can be had.
/// </summary>
public sealed class ArtWindow : IDisposable
{
    /// <summary>
    /// Null when the tests draw on a display that was already there, so Dispose has no process to
    /// end.
    /// </summary>
    private readonly Process? _server;
    private readonly Atlas? _atlas;

    public ArtWindow()
    {
        if (!TryStartScreen(out _server, out string? problem))
        {
            Problem = problem;
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag while it creates the window, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "atlas test");
        if (!Raylib.IsWindowReady())
        {
            Problem = "the window did not open";
            return;
        }

        _atlas = AtlasPainter.Build();
        Regions = _atlas.Regions;
        Pixels = Raylib.LoadImageFromTexture(_atlas.Texture);
        Mipmaps = _atlas.Texture.Mipmaps;
    }

    public string? Problem { get; }

    public IReadOnlyDictionary<string, Rectangle> Regions { get; } = new Dictionary<string, Rectangle>();

    /// <summary>The atlas texture read back, top row first.</summary>
    public Image Pixels { get; }

    public int Mipmaps { get; }

    public void RequireWindow() => Assert.True(_atlas is not null, Problem);

    /// <summary>The pixel at (x, y) of a visual's region.</summary>
    public Color At(string id, int x, int y)
    {
        Rectangle r = Regions[id];
        return Raylib.GetImageColor(Pixels, (int)r.X + x, (int)r.Y + y);
    }

    public void Dispose()
    {
        if (_atlas is not null)
        {
            // The texture belongs to the window's graphics context, so it is unloaded before the
            // window closes, and the window closes before its X server is killed.
            Raylib.UnloadImage(Pixels);
            _atlas.Unload();
            Raylib.CloseWindow();
        }

        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }

    /// <summary>
    /// Returns true with a null server when Xvfb is missing but DISPLAY is already set. On a
    /// timeout it returns false with the server still assigned, so that Dispose can kill it.
    /// </summary>
    private static bool TryStartScreen(out Process? server, out string? problem)
    {
        server = null;
        problem = null;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return true;
            }

            problem = "Xvfb was not found on PATH (Debian: apt-get install xvfb xauth)";
            return false;
        }

        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With "-displayfd 1" Xvfb picks a free display number itself and writes it to standard
        // output once it is ready, so one line answers both which display and when. A line "99"
        // becomes DISPLAY ":99".
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        server = Process.Start(start)!;
        // Standard error is read and thrown away, because a full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        // The line is null if Xvfb exits without writing, so an early exit is reported like a
        // timeout.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            problem = "Xvfb did not report a display within 15 s";
            return false;
        }

        // The window library reads DISPLAY from the native environment, which the managed
        // environment does not reach.
        _ = NativeEnvironment.SetEnv("DISPLAY", ":" + line.Result.Trim(), 1);
        return true;
    }

    private static string? FindOnPath(string name)
    {
        // Empty entries are dropped, since combining one with the name would look in the current
        // directory.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static class NativeEnvironment
    {
        [DllImport("libc", EntryPoint = "setenv")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int SetEnv(
            [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
            [MarshalAs(UnmanagedType.LPUTF8Str)] string value,
            int overwrite);
    }
}

/// <summary>
/// xUnit shares one ArtWindow among the test classes that name this collection and disposes it
/// after the last of them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArtWindowCollection : ICollectionFixture<ArtWindow>
{
    /// <summary>Raylib keeps one window per process, so these tests run alone.</summary>
    public const string Name = "Art in a real window";
}
