using System.Text.Json;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Hints;

/// <summary>The hint through the shipped headless run: a script waits frames for the answer with settle.</summary>
[Collection(GameCollection.Name)]
public sealed class ScriptedHintTests
{
    [Fact]
    public void ASettleLineWaitsForTheAnswerAndTheSnapshotShowsIt()
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 2\nclick Panel_Game/Button_Hint\nsettle 600\n");
        string state = temp.File("state.json");

        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", script, "--prefs", temp.File("prefs.json"), "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement hint = doc.RootElement.GetProperty("hint");
        Assert.Equal(JsonValueKind.Null, hint.GetProperty("stepBackTo").ValueKind);
        int[][] next = hint.GetProperty("next").Deserialize<int[][]>()!;
        Assert.Equal([[3, 6], [3, 7], [3, 8], [3, 9]], next);
    }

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
