/*
 * Starts the built program as a child process through DesktopProcess.Run and judges it from
 * outside, by its exit code, its output streams and the files it leaves. Tests that need files
 * make a TempFolder of their own, so preferences, logs and scripts never pass from one test to
 * another. A run that should succeed must exit with 0 before its JSON or log is read, since a
 * failed start may have written none. Exit code 2 stands for bad input and 3 for a display that
 * can't be used.
 */
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>The built executable's exit codes and output files, without a window.</summary>
[Slow]
public sealed class CommandLineProcessTests
{
    [Fact]
    public void WithoutAnyDisplayItExitsWithThreeAndOneLine()
    {
        using var temp = new TempFolder();
        // Both display variables are removed for the child, because either one inherited from the
        // machine running the tests could give it a screen.
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--frames", "3", "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 3, run.ToString());
        // Single fails on no line as well as on a second one, so the message has to be complete in
        // itself.
        string line = Assert.Single(run.StderrLines);
        Assert.Contains("display", line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Exception", run.Stderr + run.Stdout);

        // A start from a menu has no terminal: the reason is in the log as well, after the version.
        string[] log = File.ReadAllLines(temp.File("unbroken.log"));
        // The last two log lines are read from the end. The first is matched in its middle and the
        // second by its ending, so whatever precedes the level on a line doesn't matter.
        Assert.Contains("INFO  Unbroken ", log[^2], StringComparison.Ordinal);
        Assert.EndsWith("ERROR " + line, log[^1], StringComparison.Ordinal);

        // The packaging script's art export says the same, naming itself once.
        DesktopProcess.Result art = DesktopProcess.Run(
            ["--export-art", temp.File("atlas.bin")], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(art.ExitCode == 3, art.ToString());
        Assert.StartsWith("unbroken: --export-art: no display found", Assert.Single(art.StderrLines), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreachableDisplayAlsoExitsWithThree()
    {
        using var temp = new TempFolder();
        // By the usual naming, :9876 is the local socket X9876, where no server is expected to
        // listen. The name is well formed, so this takes the path of a failed connection and not
        // that of a missing variable.
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--frames", "3", "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = ":9876", ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains(":9876", Assert.Single(run.StderrLines));
    }

    /// <summary>
    /// Each row is split at its spaces, so "--width abc" arrives as two arguments and no value here
    /// may contain a space. The rows cover an unknown option, a value that is no number, a count
    /// below one, --headless with nothing to end the run, and a script that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width abc", "--width")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--headless", "--headless")]
    [InlineData("--replay /nonexistent/script.txt", "--replay")]
    public void ABadCommandLineExitsWithTwoAndNamesTheProblem(string args, string named)
    {
        DesktopProcess.Result run = DesktopProcess.Run(args.Split(' '));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(named, Assert.Single(run.StderrLines));
        // A .NET stack trace begins its lines with these characters, so an exception that escaped
        // would show up here.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>
    /// The first row has an unknown verb. The others have a known verb with a key or button name it
    /// doesn't accept.
    /// </summary>
    [Theory]
    [InlineData("fly away")]
    [InlineData("key Esc")]
    [InlineData("keydown Alt")]
    [InlineData("pad Home")]
    public void ABadScriptLineExitsWithTwoAndNamesTheLine(string badLine)
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "# a comment\nwait 2\n" + badLine + "\n");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--prefs", temp.File("prefs.json")]);

        Assert.True(run.ExitCode == 2, run.ToString());
        string line = Assert.Single(run.StderrLines);
        Assert.Contains("line 3", line);
        Assert.Contains("script.txt", line);
    }

    [Fact]
    public void EveryRunsLogStartsWithTheVersion()
    {
        using var temp = new TempFolder();
        // The version run gets no data folder, so it adds nothing to the log counted below. Trim
        // takes off the line end, which would otherwise sit in the middle of the banner.
        string version = DesktopProcess.Run(["--version"]).Stdout.Trim();
        Assert.StartsWith("Unbroken ", version);

        for (int run = 0; run < 2; run++)
        {
            // Both runs share one data folder, so the second finds the log of the first.
            DesktopProcess.Result result = DesktopProcess.Run(["--headless", "--frames", "2", "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        // The log is appended to, so each run's part of it begins with the line.
        string banner = "INFO  " + version + " on " + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string[] lines = File.ReadAllLines(temp.File("unbroken.log"));
        Assert.EndsWith(banner, lines[0]);
        // A log overwritten by the second run would give 1 here, and a banner written twice in a
        // run would give more than 2.
        Assert.Equal(2, lines.Count(l => l.EndsWith(banner, StringComparison.Ordinal)));
    }

    [Fact]
    public void HeadlessRunWritesTheStateSnapshotAndStatistics()
    {
        using var temp = new TempFolder();
        string state = temp.File("state.json");
        string stats = temp.File("stats.json");
        // An idle board pulses the start hint, and every pulse's chime is a new sound object by
        // design; with sound effects off the rest of the idle frame must allocate nothing.
        string prefs = temp.Write("prefs.json", "{\"SOUND_ON\": \"False\"}");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--headless", "--frames", "600", "--state-out", state, "--stats-out", stats, "--prefs", prefs]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using (var doc = JsonDocument.Parse(File.ReadAllText(state)))
        {
            JsonElement root = doc.RootElement;
            Assert.Equal(600, root.GetProperty("frame").GetInt32());
            Assert.Equal(JsonValueKind.Object, root.GetProperty("objects").ValueKind);
            Assert.Equal(JsonValueKind.Array, root.GetProperty("sounds").ValueKind);
            Assert.Equal(JsonValueKind.String, root.GetProperty("music").ValueKind);
        }

        using (var doc = JsonDocument.Parse(File.ReadAllText(stats)))
        {
            JsonElement root = doc.RootElement;
            Assert.Equal(600, root.GetProperty("frames").GetInt32());
            // GetProperty throws when a field is missing and GetDouble when it is no number, so
            // the loop checks presence and type along with the sign.
            foreach (string field in new[] { "frameMsMedian", "frameMsP99", "gcCollections", "peakWorkingSetBytes" })
            {
                Assert.True(root.GetProperty(field).GetDouble() >= 0, field);
            }

            // Steady frames allocate nothing.
            Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        }
    }

    [Fact]
    public void HeadlessKeysPlayTheStrokeAndPassTheFirstMission()
    {
        using var temp = new TempFolder();
        // The stroke is three presses to the right, each spelled differently: a named key, a
        // letter, and a separate down and up whose names differ in case. The closing wait gives
        // the game frames to register the pass before the replay ends.
        string script = temp.Write("script.txt", "wait 3\nkey Right\nkey d\nkeydown RIGHT\nkeyup Right\nwait 5\n");
        string state = temp.File("state.json");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("PassCurrentMission", doc.RootElement.GetProperty("gameState").GetString());
        // The mission number has already moved on to 2 while the state still reports the pass.
        Assert.Equal(2, doc.RootElement.GetProperty("currentMission").GetInt32());
    }

    [Fact]
    public void ReplayQuitsAfterTheScriptsLastLine()
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 3\npress px 100 100\nhold 2\nrelease\n");
        string state = temp.File("state.json");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // No --frames is given, so the script alone sets the length: 3 frames waited, 1 for the
        // press, 2 held and 1 for the release make 7.
        Assert.Equal(7, doc.RootElement.GetProperty("frame").GetInt32());
    }
}
