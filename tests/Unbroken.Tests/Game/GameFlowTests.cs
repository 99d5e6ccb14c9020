/*
 * Runs whole games on the headless host and checks how the flow state, the current and furthest
 * mission, the stored preferences and the board change together. A test builds a GameHarness,
 * which by default runs the two frames that bring a new game into play, then acts through touches,
 * events or direct calls on the game manager. Rebuilding a board takes a further frame, so tests
 * step one before looking at the new blocks. Mission numbers are held by the game manager, by
 * SPlayerData and in the preference store, so several tests compare more than one of them.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class GameFlowTests
{
    [Fact]
    public void StartUpBuildsTheStoredMissionAndEntersPlayOneFrameLater()
    {
        // Booting is turned off because the harness would otherwise run both start-up frames
        // itself, and the states before and between them could not be seen.
        using var game = new GameHarness(boot: false);
        Assert.Equal(GameState.Invaild, game.Game.currentState);

        game.Frames(1);
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
        Assert.False(game.Game.logicDataReady);
        Assert.Empty(game.BlockNames());

        game.Frames(1);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.True(game.Game.logicDataReady);
        // The order and the repeats both count: the WaitForStart state line is expected twice,
        // once before the mission is logged and again after the logic data is ready.
        Assert.Equal(
            [
                "SGameManager -> Enter WaitForStart State ... ...",
                "currentState->WaitForStart",
                "currentMission-> 1",
                "SGameManager -> EventCallBackLogicDataReady",
                "currentState->WaitForStart",
                "SGameManager -> Enter Playing_WaitClick State ... ...",
            ],
            Filter(game.InfoLines));
    }

    [Theory]
    [InlineData(3, 3, 4, 4)]     // the furthest mission raises the furthest by one
    [InlineData(5, 20, 6, 20)]   // a replayed mission leaves it alone
    [InlineData(80, 80, 1, 80)]  // the last mission wraps to the first
    public void PassingMovesToTheNextMissionAndStoresIt(int current, int max, int nextCurrent, int nextMax)
    {
        using var game = new GameHarness(current, max);
        game.PassByForce();

        // The result is read from the game, the store and the player data. The -1 default makes a
        // key that was never written fail the comparison.
        Assert.Equal(nextCurrent, game.Game.currentMission);
        Assert.Equal(nextCurrent, game.Prefs.GetInt("CURRENT_MISSION", -1));
        Assert.Equal(nextMax, game.Prefs.GetInt("MAX_MISSION", -1));
        Assert.Equal(nextCurrent, SPlayerData.Instance.currentMission);
        Assert.Equal(nextMax, SPlayerData.Instance.maxMission);
    }

    /// <summary>The writes a pass makes: the last mission goes straight to the first, never through a mission past the last.</summary>
    [Theory]
    [InlineData(80, 80, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(5, 20, 1)]
    public void PassingStoresOnlyTheMissionsItEndsOn(int current, int max, int writes)
    {
        // The count starts after the harness has written its two keys and the game has settled, so
        // only the pass is measured. From 3 of 3 both numbers become 4, two writes; from 5 of 20
        // only the current mission changes, one write; from 80 of 80 only the current mission
        // changes, straight to 1.
        using var game = new GameHarness(current, max);
        game.Frames(2);
        int before = game.Prefs.WriteCount;

        game.PassByForce();

        Assert.Equal(writes, game.Prefs.WriteCount - before);
    }

    [Fact]
    public void PassingFiresThePassEventOnceAndWaitsForThePanel()
    {
        using var game = new GameHarness();
        int passes = 0;
        // Registered after the harness is built, because building it enters the context that owns
        // the event table.
        SEventManager.RegisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, (_, _) => passes++);

        // Mission 1 is the row of four blocks from 3,6 to 3,9, so the third drag completes it. The
        // five extra frames would show a pass event that fired again.
        game.Press(3, 6).Drag(3, 7).Drag(3, 8).Drag(3, 9).Frames(5);

        Assert.Equal(1, passes);
        Assert.Equal(2, game.Game.currentMission);
        // The next board is not built until the panel's button restarts the game.
        Assert.Equal(["Block_3_6", "Block_3_7", "Block_3_8", "Block_3_9"], game.BlockNames());

        game.Release();
        game.Game.OnRestartGame();
        game.Frames(1);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(GameHarness.BlockCountOf(2), game.BlockNames().Count);
    }

    [Fact]
    public void ARestartedGameResumesAtTheStoredMission()
    {
        // A harness given a store does not write mission numbers into it, so the second game reads
        // what the first one left there.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", 3);
        prefs.SetInt("MAX_MISSION", 3);
        using (var first = new GameHarness(prefs: prefs))
        {
            first.PassByForce();
        }

        using var second = new GameHarness(prefs: prefs);
        Assert.Equal(4, second.Game.currentMission);
        Assert.Equal(4, SPlayerData.Instance.maxMission);
        Assert.Equal(GameHarness.BlockCountOf(4), second.BlockNames().Count);
    }

    /// <summary>
    /// The buttons move within 1 to the furthest mission and wrap at both ends: right from 7 of 7
    /// gives 1, left from 1 of 7 gives 7. With only mission 1 unlocked, both directions stay on it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 1)]
    [InlineData(1, 1, false, 1)]
    [InlineData(7, 7, true, 1)]
    [InlineData(1, 7, false, 7)]
    [InlineData(4, 7, true, 5)]
    [InlineData(4, 7, false, 3)]
    public void SettingsButtonsCycleThroughTheUnlockedMissions(int current, int max, bool right, int expected)
    {
        using var game = new GameHarness(current, max);
        // The object is kept, not its name, because a rebuilt board of the same mission has blocks
        // with the same names.
        GameObject oldStart = game.BlockHolder.Children[0];
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);

        if (right)
        {
            game.Game.OnAddCurrentMission();
        }
        else
        {
            game.Game.OnSubCurrentMission();
        }

        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        Assert.Equal(expected, game.Game.currentMission);
        Assert.Equal(expected, game.Prefs.GetInt("CURRENT_MISSION", -1));
        Assert.Equal(max, game.Prefs.GetInt("MAX_MISSION", -1));

        // The board is rebuilt even when the mission stays the same.
        game.Frames(1);
        Assert.True(oldStart.IsDestroyed);
        Assert.NotEmpty(game.BlockNames());
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
    }

    [Fact]
    public void ABoardReadyWhileSettingsAreOpenWaitsForThePanelToClose()
    {
        // The furthest mission is 2 so that the right button moves on to another board instead of
        // wrapping back to 1.
        using var game = new GameHarness(1, 2);
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);
        game.Game.OnAddCurrentMission();
        game.Frames(1);
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        Assert.Contains("SGameManager -> Enter OpenSettings State ... ...", game.InfoLines);

        // Touches are ignored while the panel is open.
        (int sr, int sc) = game.StartCell();
        (int nr, int nc) = game.PlainNeighbour(sr, sc);
        // The cells were looked up after the rebuild, so they belong to mission 2. The press would
        // start a stroke in play, yet the map must stay all normal.
        game.Press(sr, sc).Frames(2).Release();
        Assert.Equal(Logic_Map_Type.lmtAllNormal, game.Logic.GetLogicMapState());

        // Closed the way the player closes it, so the panel is off the board too.
        game.Host.Scene.Find("Canvas/Panel_Settings/Button_Close")!.GetComponent<UIButton>()!.Click();
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
        // Drawing is accepted while the state is still WaitForStart, and the stroke does not
        // change that state.
        game.Press(sr, sc).Drag(nr, nc);
        Assert.Equal(Block_State.bsDown, game.State(nr, nc));
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
    }

    [Fact]
    public void OpeningTheSettingsDuringAStrokeStopsItsDrawing()
    {
        using var game = new GameHarness();
        game.Press(3, 6).Drag(3, 7);

        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);
        // The finger was never lifted, so this drag would carry the stroke on to 3,8 if the open
        // panel did not stop it. What was already drawn stays.
        game.Drag(3, 8).Frames(2);

        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
    }

    [Fact]
    public void AStoredMissionBelowOneStepsBackToTheFurthest()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", 1);
        prefs.SetInt("MAX_MISSION", 6);
        using var game = new GameHarness(prefs: prefs);

        // Only damaged data can bring the mission below one; the player data is then left alone.
        SPlayerData.Instance.currentMission = 0;
        // Reflection puts 0 into the game manager as well, so both holders of the mission number
        // start below one.
        typeof(SGameManager).GetProperty(nameof(SGameManager.currentMission))!.SetValue(game.Game, 0);
        game.Game.OnSubCurrentMission();

        // Stepping down from 0 lands on the furthest mission, 6, instead of going to -1.
        Assert.Equal(6, game.Game.currentMission);
        Assert.Equal(0, SPlayerData.Instance.currentMission);
    }

    /// <summary>
    /// Keeps the flow's own log lines by prefix, in order and with repeats, so other log output
    /// cannot upset the exact comparison at start-up.
    /// </summary>
    private static List<string> Filter(IReadOnlyList<string> lines)
    {
        var kept = new List<string>();
        foreach (string line in lines)
        {
            if (line.StartsWith("SGameManager", StringComparison.Ordinal)
                || line.StartsWith("currentState", StringComparison.Ordinal)
                || line.StartsWith("currentMission", StringComparison.Ordinal))
            {
                kept.Add(line);
            }
        }

        return kept;
    }
}
