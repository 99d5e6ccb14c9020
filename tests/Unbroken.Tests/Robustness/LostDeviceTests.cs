/*
 * Runs the built desktop game as a child process on a virtual X display, takes something away from
 * it, and judges the outcome by exit code, stderr lines and the saved preference file. A test
 * starts the screen, then the temporary folder, then GameProcess; the using declarations undo
 * these in reverse, so the game is gone before its files and display are. Replay scripts stand in
 * for the player, and xdotool or a small Xlib client acts as the other program. The game's stderr
 * arrives on background threads, so WaitForExit has to come before ErrorLines if the lines are to
 * be complete.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Unbroken.Desktop;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// The window game without a sound device, and with its display taken away while it runs (the
/// window destroyed by another program, its connection killed, the X server stopped): one clear
/// line each, and the progress made before is on disk.
/// </summary>
[Slow]
public sealed class LostDeviceTests
{
    /// <summary>
    /// The first two values are xdotool commands, handed on as they stand; "server" picks the
    /// branch that stops the whole screen instead.
    /// </summary>
    [Theory]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    [InlineData("server")]
    public void TheDisplayGoingAwayEndsTheGameWithOneLineAndProgressKept(string how)
    {
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        // The script passes mission 1 and then waits far longer than the test lasts. Without the
        // wait the replay would run out and the game could quit by itself, with no display lost.
        string script = temp.Write("script.txt", MissionPaths.Script(1, 30) + "wait 100000\n");
        using var game = new GameProcess(display, ["--replay", script, "--prefs", prefs, "--data-dir", temp.Path]);

        // The display may go only once the file shows mission 2; taken away earlier, the final
        // check on kept progress could fail for want of a save.
        WaitForMission(prefs, 2);
        if (how == "server")
        {
            screen.Stop();
        }
        else
        {
            // The search prints one window id per line, and the first is used. The pattern is
            // anchored at both ends so a longer title containing the name does not match.
            string window = Xdotool(display, "search", "--name", "^Unbroken$").Split('\n')[0].Trim();
            Xdotool(display, how, window);
        }

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == ExitCode.NoDisplay, "exit " + exit + ": " + string.Join('\n', lines));
        // Lines before the last are tolerated here, but the loss message has to be the final thing
        // the game says.
        Assert.Equal(X11Loss.LostMessage, lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("X ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.Equal(2, ReadMission(prefs));
    }

    /// <summary>
    /// The display going away while another program holds the preference folder's lock, so the
    /// pass just made is still waiting to be saved: the one line says the last changes could
    /// not be saved, and the file is as the other program left it.
    /// </summary>
    [Fact]
    public void TheDisplayGoingAwayWithASaveStillWaitingSaysSo()
    {
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        // The file exists beforehand with mission 1, so the last check can tell an untouched file
        // (1) from a saved pass (2) and from a missing or unreadable file (0).
        string prefs = temp.Write("prefs.json", "{\"CURRENT_MISSION\": 1, \"MAX_MISSION\": 1}");
        string script = temp.Write("script.txt", MissionPaths.Script(1, 30) + "wait 100000\n");
        // The lock is taken before the game starts and covers the folder of prefs.json. The data
        // directory is a subfolder of its own, apart from the locked folder. Being declared before
        // the game, the holder is released only after the game has been disposed.
        using var holder = new Services.LockHolder(temp.Path);
        using var game = new GameProcess(display, ["--replay", script, "--prefs", prefs, "--data-dir", temp.File("data")]);

        // Time for the start and the pass; nothing reaches the file meanwhile.
        Thread.Sleep(6000);
        string window = Xdotool(display, "search", "--name", "^Unbroken$").Split('\n')[0].Trim();
        Xdotool(display, "windowkill", window);

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == ExitCode.NoDisplay, "exit " + exit + ": " + string.Join('\n', lines));
        Assert.Equal(X11Loss.LostUnsaved, lines[^1]);
        Assert.Equal(1, ReadMission(prefs));
    }

    /// <summary>
    /// A clipboard manager that asks for what the game shared and closes its window before the
    /// answer comes: the server refuses the answer, which is no reason to end the game.
    /// </summary>
    [Fact]
    public void AnErrorAboutAnotherProgramsWindowIsLoggedAndTheGameGoesOn()
    {
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        // The long wait after the click keeps the game running while the requests below arrive;
        // after it the replay ends, which is how the game comes to exit with 0.
        string script = temp.Write("share.txt", "wait 30\nclick Panel_Game/Button_Share\nwait 600\n");
        // HOME and XDG_CONFIG_HOME point into the temporary folder, so the run does not depend on
        // the configuration of the user running the tests.
        using var game = new GameProcess(display, ["--replay", script, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });

        using (var manager = new VanishingClipboardManager(display))
        {
            var clock = Stopwatch.StartNew();
            // Asking before the share has been made would reach no owner and provoke no error, so
            // the test polls until the selection has one.
            while (!manager.ClipboardIsOwned())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game never put its share on the clipboard");
                Thread.Sleep(50);
            }

            // Whether one request fails depends on the window vanishing before the game answers,
            // so three are made, with a pause for the game to handle each.
            for (int i = 0; i < 3; i++)
            {
                manager.AskAndVanish();
                Thread.Sleep(200);
            }
        }

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == 0, "exit " + exit + ": " + string.Join('\n', lines));
        // Error 3 is BadWindow in the X protocol: the answer was addressed to a window that no
        // longer exists.
        Assert.Contains(lines, l => l.Contains("the X server refused a request (error 3,", StringComparison.Ordinal));
        Assert.DoesNotContain(X11Loss.LostMessage, lines);
    }

    [Fact]
    public void WithoutASoundDeviceTheGamePlaysSilentlyAfterOneWarning()
    {
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        string state = temp.File("state.json");
        string script = temp.Write("script.txt", MissionPaths.Script(1, 30));
        // ALSA is given a configuration holding only a comment, which defines no device, and
        // PulseAudio a socket path where nothing listens, so neither route leads to the machine's
        // real sound.
        string noSound = temp.Write("asound.conf", "# no sound device at all\n");
        using var game = new GameProcess(display, ["--replay", script, "--prefs", prefs, "--data-dir", temp.Path, "--state-out", state],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noSound, ["PULSE_SERVER"] = "unix:" + temp.File("no-pulse") });

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == 0, "exit " + exit + ": " + string.Join('\n', lines));
        // Exactly one stderr line is allowed in the whole run, so a warning repeated for each
        // sound would fail here.
        string warning = Assert.Single(lines);
        Assert.Contains("sound", warning);
        Assert.Equal(2, ReadMission(prefs));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // The state written at the end still names the music, so the game's own record of what
        // plays carries on without a device.
        Assert.Equal("BGM", doc.RootElement.GetProperty("music").GetString());
    }

    /// <summary>
    /// Polls for exact equality, so the script must stop at the awaited mission: a game that moved
    /// past it between two reads would run into the 60-second limit.
    /// </summary>
    private static void WaitForMission(string prefs, int mission)
    {
        var clock = Stopwatch.StartNew();
        while (ReadMission(prefs) != mission)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game never reached mission " + mission);
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Gives 0, which is no mission the tests expect, when the file is missing, cannot be read, is
    /// incomplete JSON or lacks the key. That lets WaitForMission simply try again while the game
    /// has yet to write.
    /// </summary>
    private static int ReadMission(string prefs)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            return doc.RootElement.GetProperty("CURRENT_MISSION").GetInt32();
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Runs one command to its end and returns its stdout; a non-zero exit code fails the calling
    /// test.
    /// </summary>
    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        // The output is read before waiting for the exit, because a child blocked on a full pipe
        // would never finish.
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return output;
    }

    private sealed class GameProcess : IDisposable
    {
        private readonly Process _game;
        /// <summary>
        /// Appended to by the process's reader callbacks and read by the test thread, so both sides
        /// lock it.
        /// </summary>
        private readonly StringBuilder _stderr = new();

        public GameProcess(string display, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(DesktopProcess.DllPath);
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["DISPLAY"] = display;
            // An inherited Wayland session could draw the game away from the virtual X screen the
            // test controls.
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
            // Applied last, so a test's own variables win over the ones set above.
            foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
            {
                start.Environment[key] = value;
            }

            _game = Process.Start(start)!;
            // Stdout is redirected and so has to be drained, or a full pipe would stall the game;
            // its text is not needed.
            _game.OutputDataReceived += (_, _) => { };
            _game.ErrorDataReceived += (_, e) =>
            {
                // A null Data marks the end of the stream, not a line.
                if (e.Data is not null)
                {
                    lock (_stderr)
                    {
                        _stderr.AppendLine(e.Data);
                    }
                }
            };
            _game.BeginOutputReadLine();
            _game.BeginErrorReadLine();
        }

        public int WaitForExit()
        {
            Assert.True(_game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
            // The timed wait can return while stderr callbacks are still pending; the overload
            // without a limit also waits for the redirected streams to end.
            _game.WaitForExit();
            return _game.ExitCode;
        }

        public string[] ErrorLines()
        {
            lock (_stderr)
            {
                // Blank lines are dropped, so the last entry is the last line that has text.
                return _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
        }

        public void Dispose()
        {
            // True when an assertion failed before the game quit. Disposing a Process only
            // releases the handle, so the child has to be killed or it would outlive the test.
            if (!_game.HasExited)
            {
                _game.Kill();
                _game.WaitForExit(5000);
            }

            _game.Dispose();
        }
    }

    /// <summary>A client of the X server that asks for the clipboard into a window it destroys at once.</summary>
    private sealed class VanishingClipboardManager : IDisposable
    {
        private readonly nint _display;
        private readonly nint _clipboard;
        private readonly nint _utf8;

        public VanishingClipboardManager(string display)
        {
            _display = XOpenDisplay(display);
            Assert.True(_display != 0, "cannot open " + display);
            // The final 0 asks the server to create the atom if it does not exist yet, so the
            // order in which game and test start does not matter.
            _clipboard = XInternAtom(_display, "CLIPBOARD", 0);
            _utf8 = XInternAtom(_display, "UTF8_STRING", 0);
        }

        public bool ClipboardIsOwned() => XGetSelectionOwner(_display, _clipboard) != 0;

        /// <summary>
        /// The server handles one client's requests in order: it passes the conversion request to
        /// the clipboard's owner, then destroys the window the answer should go to. XSync sends the
        /// buffered requests and returns once the server has processed them, so the window is gone
        /// when this method ends.
        /// </summary>
        public void AskAndVanish()
        {
            nint window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1, 1, 0, 0, 0);
            XConvertSelection(_display, _clipboard, _utf8, _utf8, window, 0);
            XDestroyWindow(_display, window);
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);

        /// <summary>
        /// Xlib's window, atom and time values are C unsigned longs, pointer-sized on 64-bit Linux,
        /// hence nint and nuint in these declarations; a 32-bit int would cut them short.
        /// </summary>
        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern nint XGetSelectionOwner(nint display, nint selection);

        [DllImport("libX11.so.6")]
        private static extern nint XDefaultRootWindow(nint display);

        [DllImport("libX11.so.6")]
        private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

        [DllImport("libX11.so.6")]
        private static extern int XConvertSelection(nint display, nint selection, nint target, nint property, nint requestor, nuint time);

        [DllImport("libX11.so.6")]
        private static extern int XDestroyWindow(nint display, nint window);

        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);
    }
}
