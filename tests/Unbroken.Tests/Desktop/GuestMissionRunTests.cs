/*
 * Plays a dated mission, a mission code or a mission file through the headless run, then checks
 * the exit code, the state snapshot and the files left in a temporary folder. For a dated mission
 * and for mission 31, Tool asks the level tool for the solving cells and Stroke turns them into an
 * input script, so the tool and the game have to agree on how cells are numbered. Runs that must
 * be refused are expected to end with exit code 2 and a single line on stderr.
 */
using System.Text.Json;
using Unbroken.Levels.Cli;
using Unbroken.Tests.Game;
using Unbroken.Tests.Levels;

namespace Unbroken.Tests.Desktop;

/// <summary>The day's mission and coded missions through the shipped command line and run loop, in process.</summary>
public sealed class GuestMissionRunTests
{
    /// <summary>
    /// The current and highest missions differ, and both lie below 31, so progress moved by a daily
    /// or coded pass would show in the comparisons with this text.
    /// </summary>
    private const string Progress = """{"MUSIC_ON": "False", "SOUND_ON": "False", "CURRENT_MISSION": 5, "MAX_MISSION": 7}""";

    [Fact]
    public void TheDayIsPassedWithAStrokeFoundOutsideKeptForTheNextStartAndProgressStays()
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", Progress);
        // No argument names this file: the run finds it beside the preferences. The entry that is
        // no date and the extra note are there to show that a pass adds to the record without
        // dropping what it holds.
        temp.Write("daily.json", """{"passed": ["2027-01-07", "2027-01-08", "someday"], "note": "kept"}""");
        string script = temp.Write("pass.txt", Stroke(Tool("daily", "2027-01-09", "--solution")));
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--prefs", prefs, "--daily", "2027-01-09", "--replay", script, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using (var doc = JsonDocument.Parse(File.ReadAllText(state)))
        {
            JsonElement root = doc.RootElement;
            Assert.Equal("PassCurrentMission", root.GetProperty("gameState").GetString());
            Assert.Equal((5, 7), (root.GetProperty("currentMission").GetInt32(), root.GetProperty("maxMission").GetInt32()));
            JsonElement daily = root.GetProperty("daily");
            // The 7th and 8th from the record and the 9th just passed make three days in a row;
            // "someday" adds nothing to the count.
            Assert.Equal(("2027-01-09", true, 3), (daily.GetProperty("date").GetString(), daily.GetProperty("passed").GetBoolean(), daily.GetProperty("streak").GetInt32()));
            Assert.Equal("3 days in a row", root.GetProperty("texts").GetProperty("Panel_PassMission/Text_PassedMission").GetString());
        }

        // Compared as text, so even a rewrite with the same values in another layout would fail
        // here.
        Assert.Equal(Progress, File.ReadAllText(prefs));
        using (var record = JsonDocument.Parse(File.ReadAllText(temp.File("daily.json"))))
        {
            Assert.Equal(["2027-01-07", "2027-01-08", "someday", "2027-01-09"], record.RootElement.GetProperty("passed").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal("kept", record.RootElement.GetProperty("note").GetString());
        }

        // The next start remembers the pass; another day has not been passed yet.
        string wait = temp.Write("wait.txt", "wait 5\n");
        // The script only waits, so the pass reported here can come only from the record written
        // by the run before.
        Assert.Equal((true, 3), Daily(ShippedRun.Run("--headless", "--prefs", prefs, "--daily", "2027-01-09", "--replay", wait, "--state-out", state), state));
        // The 10th is still open, yet the streak stays 3 because it runs up to the day before.
        Assert.Equal((false, 3), Daily(ShippedRun.Run("--headless", "--prefs", prefs, "--daily", "2027-01-10", "--replay", wait, "--state-out", state), state));
    }

    [Fact]
    public void ADamagedDayRecordIsKeptAsideAndTheDayStillPasses()
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", Progress);
        // The JSON breaks off inside the array, so the 8th can't be read back from it.
        temp.Write("daily.json", "{\"passed\": [\"2027-01-08\"");
        string script = temp.Write("pass.txt", Stroke(Tool("daily", "2027-01-09", "--solution")));
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--prefs", prefs, "--daily", "2027-01-09", "--replay", script, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The streak starts again at 1: had the 8th been salvaged from the damaged text, it would
        // be 2.
        Assert.Equal((true, 1), Daily(run, state));
        Assert.Equal("{\"passed\": [\"2027-01-08\"", File.ReadAllText(temp.File("daily.json.bad")));
        using var record = JsonDocument.Parse(File.ReadAllText(temp.File("daily.json")));
        Assert.Equal(["2027-01-09"], record.RootElement.GetProperty("passed").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void MissionThirtyOnesCodeAndAMissionFilePassWithTheirSolutionsAndMoveNoProgress()
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", Progress);
        string state = temp.File("state.json");
        // The code becomes a command line argument, so the line end the tool prints must not go
        // with it.
        string code = Tool("code", "31").Trim();
        string script = temp.Write("pass.txt", Stroke(Tool("solve", "31")));
        string file = temp.Write("mine.txt", "mission 1\nbackground DarkBlue\ncolour 1 Orange\nsize 2x3\n  o o o\n  S o o\nend\n");
        // Rows count upwards from the bottom: S is cell 3 6 and the row written above it is row 4.
        // The stroke goes up, right, down, right and up, through all six cells of the 2x3 board.
        string fileScript = temp.Write("file.txt", "wait 10\npress cell 3 6\ndrag cell 4 6\ndrag cell 4 7\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 4 8\nwait 3\nrelease\nwait 30\n");

        // Both runs share the preferences and the state file, so the state has to be read before
        // the next run writes over it.
        foreach ((string play, string stroke) in new[] { (code, script), (file, fileScript) })
        {
            ShippedRun.Result run = ShippedRun.Run("--headless", "--prefs", prefs, "--play", play, "--replay", stroke, "--state-out", state);

            Assert.True(run.ExitCode == 0, run.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(state));
            JsonElement root = doc.RootElement;
            Assert.Equal("PassCurrentMission", root.GetProperty("gameState").GetString());
            Assert.Equal(JsonValueKind.Null, root.GetProperty("daily").ValueKind);
            Assert.Equal("Coded mission", root.GetProperty("texts").GetProperty("Panel_Game/Text_BoardMission").GetString());
            Assert.Equal(Progress, File.ReadAllText(prefs));
        }
    }

    public static TheoryData<string, string> Refused()
    {
        // Copies the untyped rows of the mission code tests into typed ones, so each code refused
        // there is also tried on the command line.
        var data = new TheoryData<string, string>();
        foreach (object[] row in MissionCodeTests.Damaged())
        {
            data.Add((string)row[0], (string)row[1]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void ADamagedOrForeignCodeEndsTheStartWithTwoAndOneLine(string what, string code)
    {
        using var temp = new TempFolder();
        ShippedRun.Result run = ShippedRun.Run("--headless", "--frames", "5", "--prefs", temp.File("prefs.json"), "--play", code);

        Assert.True(run.ExitCode == 2, what + ": " + run);
        Assert.StartsWith("unbroken: --play", Assert.Single(run.StderrLines), StringComparison.Ordinal);
        // .NET stack trace lines begin this way, so an exception dump in place of a plain message
        // fails here.
        Assert.DoesNotContain("   at ", run.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--daily", "2027-02-30")]
    [InlineData("--daily", "today")]
    [InlineData("--daily", "")]
    [InlineData("--play", "/no/such/mission.txt")]
    [InlineData("--play", "two")]
    [InlineData("--play", "broken")]
    [InlineData("--daily", "2027-01-09", "--play", "AV_qWjlndWoqQsbiaw")]
    public void ABadDayOrMissionFileEndsTheStartWithTwoAndOneLine(params string[] args)
    {
        using var temp = new TempFolder();
        // Well formed but holding two missions, where --play is expected to take a file with just
        // one.
        temp.Write("two", "mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\nend\nmission 2\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\nend\n");
        temp.Write("broken", "mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S aU\nend\n");
        // Attribute arguments can't know the temporary folder, so the two file names are turned
        // into paths here; the other arguments go through as written.
        string[] inFolder = [.. args.Select(a => a is "two" or "broken" ? temp.File(a) : a)];

        ShippedRun.Result run = ShippedRun.Run(["--headless", "--frames", "5", "--prefs", temp.File("prefs.json"), .. inFolder]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Matches("^unbroken: (--daily|--play|give --daily)", Assert.Single(run.StderrLines));
        // The refusal has to come before any progress is saved.
        Assert.False(File.Exists(temp.File("prefs.json")));
    }

    /// <summary>
    /// The run is evaluated as an argument, so it has finished before the state file is opened; a
    /// failed run is reported by its exit code, not as a missing or stale snapshot.
    /// </summary>
    private static (bool Passed, int Streak) Daily(ShippedRun.Result run, string state)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement daily = doc.RootElement.GetProperty("daily");
        return (daily.GetProperty("passed").GetBoolean(), daily.GetProperty("streak").GetInt32());
    }

    // The level tool's answer, as a designer would read it on the terminal.
    private static string Tool(params string[] args)
    {
        var output = new StringWriter();
        // The tool's error text is thrown away, so a failing call shows only its exit code.
        Assert.Equal(0, LevelsCommandLine.Run(args, output, new StringWriter()));
        return output.ToString();
    }

    // Cells "row col", start first, drawn as an input script: press the start, a frame on each cell, lift.
    private static string Stroke(string cells)
    {
        var script = new System.Text.StringBuilder("wait 10\n");
        // Dropping empty entries keeps the output's final line end from becoming a drag without a
        // cell. "3 6\n3 7\n" gives "press cell 3 6" and "drag cell 3 7".
        string[] lines = cells.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            script.Append(i == 0 ? "press cell " : "drag cell ").Append(lines[i]).Append('\n');
        }

        return script.Append("wait 3\nrelease\nwait 30\n").ToString();
    }
}
