/*
 * The built game runs as a child process, is stopped from outside by a signal or by the loss of
 * its X server, and is judged by its exit code, error output and the files it leaves. Each test
 * drains both output streams, because a full pipe would stall the game, and waits for a log line,
 * an opened pipe or a fixed time before stopping it. Tests that signal a windowed game share the
 * class's virtual screen; the one that stops its server makes its own, and the headless run uses
 * none.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The game told to stop by a signal (a session logging out, Ctrl+C) ends like a close request:
/// a picture shared a moment before is still saved, the outputs are written and the exit code is 0.
/// </summary>
[Slow]
public sealed class ShutdownTests : IClassFixture<VirtualScreen>
{
    /// <summary>
    /// xUnit makes one server for the whole class, so no test may stop it.
    /// </summary>
    private readonly VirtualScreen _screen;

    public ShutdownTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalJustAfterAShareEndsLikeACloseAndKeepsThePicture(string signal)
    {
        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        string pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;
        string state = temp.File("state.json");
        // The long last wait keeps the replay going well past the click, so the game is still
        // running when the signal comes.
        string script = temp.Write("share.txt", "wait 30\nclick Panel_Game/Button_Share\nwait 3000\n");
        // A program started with SIGINT ignored (a background job of a script, as a test run
        // started with '&' is) keeps ignoring it, and .NET rightly leaves it so: the game is
        // started the way a terminal starts it, with the signal at its default, whatever the
        // test run itself was started with.
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // env replaces itself with dotnet, keeping the process id, so game.Id is the game's own
        // and the signal reaches it directly.
        foreach (string a in new[] { "--default-signal=" + signal, "dotnet", DesktopProcess.DllPath, "--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data") })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _screen.RequireDisplay();
        // With this left in place, a window library that prefers Wayland could open on the
        // tester's own desktop instead of the virtual screen.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        // An inherited value would point into the tester's own configuration; with HOME moved too,
        // the picture is looked for under the temporary home.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
        using var shared = new ManualResetEventSlim();
        var errors = new StringBuilder();
        using Process game = Process.Start(start)!;
        using var ends = new EndsOnDispose(game);
        game.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends. The name of the button's handler in the game's
            // output is the sign that the click was handled.
            if (e.Data is not null && e.Data.Contains("onClickButtonShare", StringComparison.Ordinal))
            {
                shared.Set();
            }
        };
        game.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread than the test, and StringBuilder is not made for
            // concurrent use.
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        // Reading starts only after the handlers are attached, so no early line is missed.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        Assert.True(shared.Wait(TimeSpan.FromSeconds(30)), "the game never shared");
        // The gap is kept short so that the signal falls close behind the share, while the picture
        // may still be unsaved.
        Thread.Sleep(20);
        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // sends the named signal.
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end on SIG" + signal);
        // The overload with a time limit may return before the last output lines are handled; this
        // one waits for them, so errors is complete below.
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + "\n" + errors);
        Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Unbroken"), "Unbroken-*.png"));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // A replay played to its end would have passed frame 3000, so a lower number shows that
        // the signal ended it.
        Assert.True(doc.RootElement.GetProperty("frame").GetInt32() < 3000);
    }

    [Fact]
    public void ADisplayLostJustAfterAShareWaitsForThePictureThenEndsWithExitThree()
    {
        // This server is stopped in mid-test, so it cannot be the shared one.
        using var screen = new VirtualScreen();
        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        string pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;
        string script = temp.Write("share.txt", "wait 30\nclick Panel_Game/Button_Share\nwait 3000\n");
        // No signal is sent here, so dotnet is started without env.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { DesktopProcess.DllPath, "--replay", script, "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data") })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = screen.RequireDisplay();
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
        using var shared = new ManualResetEventSlim();
        // Lines are kept apart because the checks below depend on which one came last.
        var errors = new List<string>();
        using Process game = Process.Start(start)!;
        using var ends = new EndsOnDispose(game);
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains("onClickButtonShare", StringComparison.Ordinal))
            {
                shared.Set();
            }
        };
        game.ErrorDataReceived += (_, e) =>
        {
            // Dropping blank lines and the closing null makes the last entry the last real
            // message.
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        Assert.True(shared.Wait(TimeSpan.FromSeconds(30)), "the game never shared");

        // A few frames on, the picture is taken and being encoded and saved.
        Thread.Sleep(250);
        screen.Stop();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end when its display went away");
        // Without this second wait the final message might not be in the list yet, and errors[^1]
        // would be an earlier line or fail on an empty list.
        game.WaitForExit();
        Assert.True(game.ExitCode == 3, "exit " + game.ExitCode + "\n" + string.Join('\n', errors));
        Assert.Equal(Unbroken.Desktop.X11Loss.LostMessage, errors[^1]);
        // A machine without a sound device may add warnings before the loss message, so lines
        // about sound are allowed; with none, this passes.
        Assert.All(errors[..^1], line => Assert.Contains("sound", line));
        Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Unbroken"), "Unbroken-*.png"));
    }

    /// <summary>
    /// The sound device stops taking samples, as when the sound server dies: the sound library's
    /// thread then waits for good and its device never closes. The first SIGTERM still ends the
    /// game, and the window's place is kept all the same.
    /// </summary>
    [Fact]
    public void ASignalEndsTheGameWhoseSoundDeviceHasStoppedAndKeepsTheWindowsPlace()
    {
        using var temp = new TempFolder();
        // Music and sound are both switched on so that the game has samples to write.
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"True\"}");
        string fifo = temp.File("sound.fifo");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
        }

        // The default device is redefined to copy raw samples into the pipe, with the null device
        // behind it, so no sound hardware is needed.
        string alsa = temp.Write("asound.conf", "pcm.null { type null }\npcm.!default { type file slave.pcm \"null\" format \"raw\" file \"" + fifo + "\" }\n");

        // The far end of the pipe is held open and never read: once the pipe is full, every
        // write of the sound library blocks.
        FileStream? stalled = null;
        // Opening a pipe to read blocks until someone opens it to write, so it is done on its own
        // thread. As a background thread it cannot keep the test run alive if the game never opens
        // the pipe.
        var holder = new Thread(() => stalled = new FileStream(fifo, FileMode.Open, FileAccess.Read)) { IsBackground = true };
        holder.Start();
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--default-signal=TERM", "dotnet", DesktopProcess.DllPath, "--prefs", prefs, "--data-dir", temp.File("data") })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _screen.RequireDisplay();
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        // With no PulseAudio server to reach, sound has to go through ALSA and so into the pipe.
        start.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
        var errors = new StringBuilder();
        using Process game = Process.Start(start)!;
        using var ends = new EndsOnDispose(game);
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The join succeeds once the open returns, which means that the game has opened the
            // other end.
            Assert.True(holder.Join(TimeSpan.FromSeconds(60)), "the game never opened its sound device");

            // The music fills the pipe in a fraction of a second.
            Thread.Sleep(3000);
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the first SIGTERM did not end the game\n" + errors);
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + "\n" + errors);
            // The warning proves that closing the device really hung; without it the test could
            // pass with a pipe that never filled.
            Assert.Contains(Unbroken.Desktop.RaylibAudioDevice.CloseHungWarning, errors.ToString(), StringComparison.Ordinal);
            // desktop.json lies beside prefs.json, and at least one property in it shows that
            // something was kept.
            using var doc = JsonDocument.Parse(File.ReadAllText(temp.File("desktop.json")));
            Assert.True(doc.RootElement.EnumerateObject().Any(), File.ReadAllText(temp.File("desktop.json")));
        }
        finally
        {
            // The reader is closed only now, because closing it earlier would make the game's
            // writes fail instead of block. It is null if the pipe was never opened.
            stalled?.Dispose();
        }
    }

    [Fact]
    public void ASignalEndsAHeadlessRunWithItsOutputs()
    {
        using var temp = new TempFolder();
        string state = temp.File("state.json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far too high to be reached in the time allowed, so only the signal
        // can end the run.
        foreach (string a in new[] { DesktopProcess.DllPath, "--headless", "--frames", "100000000", "--state-out", state, "--prefs", temp.File("prefs.json") })
        {
            start.ArgumentList.Add(a);
        }

        using Process game = Process.Start(start)!;
        using var ends = new EndsOnDispose(game);
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // No output line is awaited here, so a fixed time lets the game start. A SIGTERM that came
        // before the game handles it would end the process with a non-zero code.
        Thread.Sleep(3000);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(state));
    }
}
