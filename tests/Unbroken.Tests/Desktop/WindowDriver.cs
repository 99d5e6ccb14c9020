using System.Diagnostics;
using System.Globalization;

namespace Unbroken.Tests.Desktop;

/// <summary>The built game running in a window on the virtual screen, driven with xdotool as a person would.</summary>
internal sealed class WindowDriver : IDisposable
{
    private readonly string _xdotool;
    private readonly string _display;
    private readonly Process _game;
    private readonly ManualResetEventSlim _ready = new();
    private readonly List<string> _lines = [];

    public WindowDriver(string display, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        string? xdotool = VirtualScreen.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "xdotool was not found on PATH: install the xdotool package to run the real-input tests");
        _xdotool = xdotool!;
        _display = display;

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        _game = Process.Start(start)!;
        _game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(ReadyLine, StringComparison.Ordinal))
            {
                _ready.Set();
            }

            if (e.Data is not null)
            {
                lock (_lines)
                {
                    _lines.Add(e.Data);
                }
            }
        };
        _game.ErrorDataReceived += (_, _) => { };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        WindowId = Xdo("search", "--sync", "--onlyvisible", "--name", "^Unbroken$").Split('\n')[0].Trim();

        // Keys go to the focused window; the virtual screen has no window manager to give focus.
        Xdo("windowfocus", "--sync", WindowId);
    }

    /// <summary>The game's log line that says the first board is ready for the finger.</summary>
    public const string ReadyLine = "Playing_WaitClick";

    /// <summary>Waits until the first board takes input.</summary>
    public void WaitUntilReady() =>
        Assert.True(_ready.Wait(TimeSpan.FromSeconds(30)), "the game never said its board was ready");

    public string WindowId { get; }

    public int ProcessId => _game.Id;

    /// <summary>Whether the game has quit, after waiting for it at most <paramref name="timeout"/>.</summary>
    public bool HasExitedWithin(TimeSpan timeout) => _game.WaitForExit(timeout);

    /// <summary>
    /// Minimises the window as a window manager does: unmapped, and its WM_STATE property set
    /// to iconic, which is how the window library learns of it (the virtual screen has no
    /// window manager to ask).
    /// </summary>
    public void Iconify()
    {
        nint display = X11.XOpenDisplay(_display);
        Assert.True(display != 0, "cannot open the display " + _display);
        try
        {
            nint window = (nint)ulong.Parse(WindowId, CultureInfo.InvariantCulture);
            nint state = X11.XInternAtom(display, "WM_STATE", false);
            X11.XUnmapWindow(display, window);
            long[] iconic = [3, 0];
            X11.XChangeProperty(display, window, state, state, 32, 0, iconic, iconic.Length);
            X11.XFlush(display);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    /// <summary>How many lines the game has written to standard output that are exactly <paramref name="line"/>.</summary>
    public int CountLines(string line)
    {
        lock (_lines)
        {
            return _lines.Count(l => l == line);
        }
    }

    public void MoveTo(float x, float y) => Xdo("mousemove", "--window", WindowId, Px(x), Px(y));

    public string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo(_xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish");
        }

        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + error.Result);
        return output.Result;
    }

    /// <summary>Waits for the game to quit by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill();
            _game.WaitForExit(5000);
        }

        _game.Dispose();
        _ready.Dispose();
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static class X11
    {
        private const string Lib = "libX11.so.6";

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern nint XOpenDisplay(string name);

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern nint XInternAtom(nint display, string name, bool onlyIfExists);

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern int XUnmapWindow(nint display, nint window);

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, long[] data, int elements);

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern int XFlush(nint display);

        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern int XCloseDisplay(nint display);
    }
}
