using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.UI;

namespace Unbroken.Tests.Game;

/// <summary>
/// The keep-the-line switch on mission 1 (one row of four, start at 3 6): off, a lift throws the
/// stroke away as it always has; on, the stroke stays, a press on its end goes on, a press on the
/// start block starts over, R clears it, and the keys, the pad and the hint go on from it.
/// </summary>
public sealed class KeepLineTests
{
    private const string TwoBlocks = "wait 3\npress cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\n";

    // The steps after a two-block stroke has been drawn and let go, and the stroke's length then
    // (0 for none) with the switch off and on; -1 where the mission is passed. Off, the keys
    // start a new stroke at the start block; on, they go on from the kept end.
    public static TheoryData<string, int, int> Cases => new()
    {
        { "", 0, 2 },
        { "press cell 3 7\ndrag cell 3 8\ndrag cell 3 9\nhold 2\nrelease\nwait 2\n", 0, -1 },
        { "press cell 3 6\nhold 2\nrelease\nwait 2\n", 0, 1 },
        { "press cell 3 8\nhold 2\nrelease\nwait 2\n", 0, 2 },
        { "key R\nwait 2\n", 0, 0 },
        { "pad Y\nwait 2\n", 0, 0 },
        { "key Right\nwait 3\n", 2, 3 },
        { "key Right\nkey Right\nwait 6\n", 3, -1 },
        { "pad Right\npad Right\nwait 6\n", 3, -1 },
        { "key Backspace\nwait 3\n", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALiftClearsTheStrokeOrKeepsItToGoOnWith(string then, int lengthOff, int lengthOn)
    {
        foreach (bool on in new[] { false, true })
        {
            using GameHarness game = Start(on);
            ScriptAndSnapshotTests.Play(game, TwoBlocks + then);

            int expected = on ? lengthOn : lengthOff;
            if (expected < 0)
            {
                Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
                Assert.Equal(2, game.Game.currentMission);
                continue;
            }

            Assert.True(expected == Length(game), "keepLine " + on + ": " + then.Replace('\n', ';') + " left " + Length(game));
            Assert.Equal(1, game.Game.currentMission);
        }
    }

    [Fact]
    public void AKeptStrokeMakesNoLiftSoundAndTheLineOffLiftStillDoes()
    {
        using (GameHarness off = Start(false))
        {
            ScriptAndSnapshotTests.Play(off, TwoBlocks);
            Assert.Equal(1, off.SoundCount("MouseUp"));
        }

        using GameHarness on = Start(true);
        ScriptAndSnapshotTests.Play(on, TwoBlocks);
        Assert.Equal(0, on.SoundCount("MouseUp"));
        Assert.Equal(Block_State.bsDown, on.State(3, 7));
        Assert.Equal(Block_State.bsDrag, on.State(3, 6));
    }

    [Fact]
    public void TheHintGoesOnFromAKeptStroke()
    {
        using GameHarness game = Start(true);
        ScriptAndSnapshotTests.Play(game, TwoBlocks + "key H\nsettle 60000\n");

        SHintManager hint = SHintManager.Instance!;
        Assert.True(hint.hintShown);
        Assert.Null(hint.hintStepBackTo);
        Assert.Equal([3, 8], hint.hintNext[^2]);
        Assert.Equal([3, 9], hint.hintNext[^1]);
        Assert.Equal(2, Length(game));
    }

    [Fact]
    public void HeadlessReplaysShowTheLiftClearingWithTheSwitchOffAndKeepingWithItOn()
    {
        const string script = "wait 3\npress cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\npress cell 3 7\ndrag cell 3 8\ndrag cell 3 9\nhold 2\nrelease\nwait 2\n";
        foreach (bool on in new[] { false, true })
        {
            using var temp = new TempFolder();
            string prefs = temp.File("prefs.json");
            File.WriteAllText(temp.File("desktop.json"), "{\"keepLine\": " + (on ? "true" : "false") + "}");
            string state = temp.File("state.json");
            ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", temp.Write("s.txt", script), "--prefs", prefs, "--state-out", state);

            Assert.True(run.ExitCode == 0, run.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(state));
            Assert.Equal(on ? "PassCurrentMission" : "Playing_WaitOperation", doc.RootElement.GetProperty("gameState").GetString());
            Assert.Equal(on ? 2 : 1, doc.RootElement.GetProperty("currentMission").GetInt32());
        }
    }

    private static GameHarness Start(bool keepLine)
    {
        var game = new GameHarness(1, 1, boot: false);
        var store = new MemoryDesktopStore();
        // The first tip would sit on mission 1; it is not what these cases are about.
        store.SetStrings(SUITipPanel.SeenKey, [SUITipPanel.FirstTip]);
        if (keepLine)
        {
            store.SetBool(SKeepLine.StoreKey, true);
        }

        game.Engine.DesktopStore = store;
        return game;
    }

    private static int Length(GameHarness game)
    {
        int n = 0;
        Block_State[,] grid = game.Logic.logicMapBlockState;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                n += grid[r, c] is Block_State.bsDown or Block_State.bsDrag ? 1 : 0;
            }
        }

        return n;
    }
}
