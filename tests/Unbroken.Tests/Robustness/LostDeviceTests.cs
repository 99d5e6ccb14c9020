/*
 * Runs the desktop game as a child process on a virtual X screen, replays a script that passes
 * mission 1, and judges it from outside by exit code, standard error and the preference file. The
 * display test waits until mission 2 is stored, takes the display away and then checks what the
 * game left behind; the sound test lets the script run to its end. GameProcess collects standard
 * error on background threads, so WaitForExit has to be called before ErrorLines for the list to
 * be complete.
 */
using System.Diagnostics;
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
    [Theory]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    [InlineData("server")]
    public void TheDisplayGoingAwayEndsTheGameWithOneLineAndProgressKept(string how)
    {
        // Disposal runs in reverse order of declaration: the game is ended first, then its folder
        // goes, and the screen it draws on goes last.
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        // The long wait keeps the replay busy after mission 1 is passed, so the game is still
        // running when its display goes.
        string script = temp.Write("script.txt", MissionPaths.Script(1, 30) + "wait 100000\n");
        using var game = new GameProcess(display, ["--replay", script, "--prefs", prefs, "--data-dir", temp.Path]);

        // Mission 2 must be on disk before the display goes, or the last assertion could not tell
        // progress kept from progress never made.
        WaitForMission(prefs, 2);
        if (how == "server")
        {
            screen.Stop();
        }
        else
        {
            // The search prints one window id per line and the first is used; the anchors keep out
            // windows whose title merely contains the name.
            string window = Xdotool(display, "search", "--name", "^Unbroken$").Split('\n')[0].Trim();
            // The test's parameter is itself the xdotool subcommand, windowclose or windowkill.
            Xdotool(display, how, window);
        }

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == ExitCode.NoDisplay, "exit " + exit + ": " + string.Join('\n', lines));
        Assert.Equal(X11Loss.LostMessage, lines[^1]);
        // Xlib's default error reports start with "X ", so this also catches a loss reported by
        // the library in place of the game.
        Assert.DoesNotContain(lines, l => l.StartsWith("X ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.Equal(2, ReadMission(prefs));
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
        // A configuration holding only a comment defines no ALSA device, and the PulseAudio
        // address below names a socket in the fresh folder that nothing listens on, so neither
        // route leads to a real device.
        string noSound = temp.Write("asound.conf", "# no sound device at all\n");
        using var game = new GameProcess(display, ["--replay", script, "--prefs", prefs, "--data-dir", temp.Path, "--state-out", state],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noSound, ["PULSE_SERVER"] = "unix:" + temp.File("no-pulse") });

        int exit = game.WaitForExit();
        string[] lines = game.ErrorLines();
        Assert.True(exit == 0, "exit " + exit + ": " + string.Join('\n', lines));
        string warning = Assert.Single(lines);
        Assert.Contains("sound", warning);
        Assert.Equal(2, ReadMission(prefs));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // The state still names the music, which shows that silence does not stop the game's own
        // record of what is playing.
        Assert.Equal("BGM", doc.RootElement.GetProperty("music").GetString());
    }

    private static void WaitForMission(string prefs, int mission)
    {
        var clock = Stopwatch.StartNew();
        while (ReadMission(prefs) != mission)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game never reached mission " + mission);
            Thread.Sleep(100);
        }
    }

    private static int ReadMission(string prefs)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            return doc.RootElement.GetProperty("CURRENT_MISSION").GetInt32();
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException)
        {
            // A file that is absent, half written or without the key counts as mission 0, which
            // never equals the awaited 2, so WaitForMission simply polls again.
            return 0;
        }
    }

    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        // Output is drained before waiting for the exit, because a child blocked on a full pipe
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
            // The child inherits the test's environment, so a Wayland session on the developer's
            // machine could otherwise be chosen over the virtual screen.
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
            foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
            {
                start.Environment[key] = value;
            }

            _game = Process.Start(start)!;
            // The output is thrown away but must still be read, or a full pipe would stall the
            // game.
            _game.OutputDataReceived += (_, _) => { };
            _game.ErrorDataReceived += (_, e) =>
            {
                // Null data marks the end of the stream, not an empty line.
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
            // The wait with a time limit can return before the last output events are handled; the
            // one without a limit also waits for the redirected streams to end.
            _game.WaitForExit();
            return _game.ExitCode;
        }

        public string[] ErrorLines()
        {
            lock (_stderr)
            {
                return _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
        }

        public void Dispose()
        {
            // A failed assertion can leave the game in the middle of its long wait, so it is
            // killed here and does not outlive the test.
            if (!_game.HasExited)
            {
                _game.Kill();
                _game.WaitForExit(5000);
            }

            _game.Dispose();
        }
    }
}
