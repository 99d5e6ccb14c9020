using System.Text.Json;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Hints;

/// <summary>The hint through the shipped headless run: a script waits frames for the answer with settle.</summary>
// Settle lines wait up to 60000 frames (a minute or so, each waiting frame gives the worker a
// millisecond): a settle ends the frame the search is done, so the bound costs nothing, and with
// the rest of the suite running beside it the thread pool can take seconds to start the search's
// worker (6000 frames ran out so, twice).
public sealed class ScriptedHintTests
{
    [Fact]
    public void ASettleLineWaitsForTheAnswerAndTheSnapshotShowsIt()
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 2\nclick Panel_Game/Button_Hint\nsettle 60000\n");
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", temp.File("prefs.json"), "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement hint = doc.RootElement.GetProperty("hint");
        Assert.Equal(JsonValueKind.Null, hint.GetProperty("stepBackTo").ValueKind);
        int[][] next = hint.GetProperty("next").Deserialize<int[][]>()!;
        Assert.Equal([[3, 6], [3, 7], [3, 8], [3, 9]], next);
    }

    // Mission 1 is one row: the start (3, 6) and three blocks to its right.
    [Theory]
    [InlineData("mouse held", "press cell 3 6\ndrag cell 3 7\nkey H\nsettle 60000\n", "[[3,8],[3,9]]")]
    [InlineData("keyboard stroke", "key Right\nwait 3\nkey h\nsettle 60000\n", "[[3,8],[3,9]]")]
    [InlineData("pad X, no stroke", "pad X\nsettle 60000\n", "[[3,6],[3,7],[3,8],[3,9]]")]
    [InlineData("right button, mouse held", "press cell 3 6\ndrag cell 3 7\nrpress\nsettle 60000\n", "[[3,8],[3,9]]")]
    [InlineData("right button, held on", "press cell 3 6\ndrag cell 3 7\nrpress\nsettle 60000\nhold 5\n", "[[3,8],[3,9]]")]
    [InlineData("right button, no stroke", "rpress\nsettle 60000\n", "[[3,6],[3,7],[3,8],[3,9]]")]
    [InlineData("right button, keyboard stroke", "key Right\nwait 3\nrpress\nsettle 60000\n", "[[3,8],[3,9]]")]
    public void KeyHOrPadXAsksDuringAStrokeToo(string how, string lines, string next)
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 2\n" + lines);
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", temp.File("prefs.json"), "--state-out", state);

        Assert.True(run.ExitCode == 0, how + ": " + run);
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement hint = doc.RootElement.GetProperty("hint");
        // Checked before reading next, because a hint that isn't shown is a JSON null, and
        // GetProperty on that would throw without naming the case.
        Assert.True(hint.ValueKind == JsonValueKind.Object, how + ": no hint shown");
        // Parsed and written again so that spacing in the state file doesn't affect the
        // comparison.
        Assert.Equal(next, JsonSerializer.Serialize(hint.GetProperty("next").Deserialize<int[][]>()));
    }

    /// <summary>
    /// The count must be present, above zero and alone on its line.
    /// </summary>
    [Theory]
    [InlineData("settle 0")]
    [InlineData("settle")]
    [InlineData("settle 5 6")]
    public void ABadSettleLineIsABadScript(string line)
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 2\n" + line + "\n");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", temp.File("prefs.json"));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("line 2", Assert.Single(run.StderrLines));
    }
}
