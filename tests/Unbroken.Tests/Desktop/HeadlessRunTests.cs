using System.Text.Json;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Desktop;

/// <summary>The shipped --headless run loop, in process: the same loop the window runs.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void TheSnapshotNamesTheTipOnScreenAndEveryTextShown()
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 60\n");
        string state = temp.File("state.json");
        string prefs = temp.File("prefs.json");
        // The run starts at mission 11 because the tip on screen depends on the mission; there the
        // snapshot has to name the "disabled" tip.
        File.WriteAllText(prefs, """{"MUSIC_ON": "False", "SOUND_ON": "True", "CURRENT_MISSION": 11, "MAX_MISSION": 11}""");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", prefs, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement root = doc.RootElement;
        Assert.Equal("disabled", root.GetProperty("tip").GetString());
        JsonElement texts = root.GetProperty("texts");
        // The expected text is looked up from the tip's name, so rewording the sentence doesn't
        // break the test.
        Assert.Equal(Unbroken.UI.SUITipPanel.SentenceOf("disabled"), texts.GetProperty("Panel_Tip/Text_Tip").GetString());
        // Only what is on screen: the settings card and the pass panel are hidden.
        Assert.False(texts.TryGetProperty("Panel_Settings/Text_Title", out _));
        Assert.False(texts.TryGetProperty("Panel_PassMission/Text_Passed", out _));
    }

    [Fact]
    public void AReplayPassesMissionOneAndTheSnapshotShowsIt()
    {
        using var temp = new TempFolder();
        // The stroke starts at row 3, column 6 and is drawn to column 9.
        string script = temp.Write("script.txt", "wait 2\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\nhold 1\nrelease\nwait 2\n");
        string state = temp.File("state.json");
        // The prefs file doesn't exist yet; the run creates it, and it is read back at the end.
        string prefs = temp.File("prefs.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", prefs, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement root = doc.RootElement;
        // The script adds up to ten frames: 2 waited, 1 for the press, 3 for the drags, 1 held, 1
        // for the release and 2 waited.
        Assert.Equal(10, root.GetProperty("frame").GetInt32());
        Assert.Equal("PassCurrentMission", root.GetProperty("gameState").GetString());
        // The mission number has already moved on to 2 while the state is still
        // PassCurrentMission.
        Assert.Equal(2, root.GetProperty("currentMission").GetInt32());
        Assert.Contains("Success", root.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()));

        // The passed board is still on screen: its cells are named by its own kinds, not by the
        // next mission's grid.
        string[] cells = [.. root.GetProperty("cells").EnumerateArray().Select(c => c.GetProperty("row").GetInt32() + "," + c.GetProperty("col").GetInt32() + " " + c.GetProperty("kind").GetString() + " " + c.GetProperty("family").GetString())];
        Assert.Equal(["3,6 btBlock_Start Plain", "3,7 btBlock_Normal Plain", "3,8 btBlock_Normal Plain", "3,9 btBlock_Normal Plain"], cells);

        // The pass is saved as it happens, so the next start resumes at mission 2.
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(2, saved.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
    }

    [Fact]
    public void AScriptLineThatCannotBeCarriedOutStopsTheRunWithTwo()
    {
        using var temp = new TempFolder();
        // The script parses, but its second line names a button that isn't there, so the failure
        // comes during play.
        string script = temp.Write("script.txt", "wait 2\nclick Panel_Game/Button_Nowhere\nwait 5\n");
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", temp.File("prefs.json"), "--state-out", state);

        Assert.True(run.ExitCode == 2, run.ToString());
        string reported = Assert.Single(run.StderrLines);
        Assert.Contains("line 2", reported);
        Assert.Contains("Button_Nowhere", reported);

        // What was played up to the failing line is still written.
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // Only the two frames of "wait 2" were played; the closing "wait 5" is never reached.
        Assert.Equal(2, doc.RootElement.GetProperty("frame").GetInt32());
    }
}
