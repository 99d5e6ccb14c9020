/*
 * Plays missions that are not the catalogue's current one, by pasted code or by date, and checks
 * that the stored progress stays as it was. The games start at mission 5 with 7 as the highest, so
 * an unchanged (5, 7) in the prefs shows that nothing moved. SGuestMission holds what is being
 * played: a code is taken up directly, while a day is first made on a worker and needs frames to
 * run before it is picked up. Helpers at the end paste through the keyboard, draw a stroke and
 * copy the current board.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Solver.Codes;
using Unbroken.Solver.Rules;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>Missions from outside the catalogue inside the game: the map's day tile, a pasted code, sharing one, passing one.</summary>
public sealed class GuestMissionGameTests
{
    private static readonly string Code31 = MissionCode.Encode(Mission.FromCatalogue(31), out _)!;

    [Fact]
    public void ThePastedCodeOfMission31PassesWithItsSolutionAndMovesNoProgress()
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 7);
        // The code comes after ordinary words, the same text that sharing the mission produces
        // further down, so a shared message can be pasted back whole.
        string pasted = "Can you draw a line? " + Code31;
        game.Engine.ClipboardText = () => pasted;

        game.Click("Panel_Game/Button_Missions").Frames(1);
        Paste(game).Frames(3);

        Assert.True(SGuestMission.IsPlaying);
        Assert.False(game.Shown("Panel_Missions"));
        Assert.Equal(Code31, SGuestMission.Code);
        Assert.Equal(Mission.FromCatalogue(31).Kinds, SUtilsKinds());
        // The solver stops at one solution and keeps it, which is enough to draw a passing stroke.
        Draw(game, Unbroken.Solver.Search.LevelSolver.Solve(Mission.FromCatalogue(31), new() { Cap = 1, KeepSolutions = 1 }).Solutions[0]);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        // Neither number moves, although mission 31 lies far past the stored maximum of 7.
        Assert.Equal((5, 7), (game.Prefs.GetInt("CURRENT_MISSION", 0), game.Prefs.GetInt("MAX_MISSION", 0)));
        Assert.Equal("Coded mission", game.Ui("Panel_PassMission/Text_PassedMission").GetComponent<UIText>()!.Text);

        // Sharing the coded mission carries its code after the message; Continue goes back to the catalogue.
        game.ShareForReal();
        game.Click("Panel_PassMission/Button_Share").Frames(2);
        Assert.Equal("Can you draw a line? " + Code31, Assert.Single(game.Host.ShareSheet.Shared).Text);
        game.Click("Panel_PassMission/Button_PassMission").Frames(3);
        Assert.False(SGuestMission.IsPlaying);
        Assert.Equal(5, game.Game.currentMission);
        Assert.Equal(Mission.FromCatalogue(5).Kinds, SUtilsKinds());
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);

        // The catalogue's own share stays the message alone.
        game.Click("Panel_Game/Button_Share").Frames(2);
        Assert.Equal("Can you draw a line?", game.Host.ShareSheet.Shared[^1].Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello there")]
    [InlineData("AV_qWjlndWoqQsbiaX")]
    [InlineData(null)]
    public void ADamagedPasteIsRefusedOnTheMapAndThePlayGoesOn(string? clipboard)
    {
        // The clipboard cases are empty, plain words, a string shaped like a code, and null for no
        // text at all.
        using var game = new GameHarness(currentMission: 5, maxMission: 7);
        game.Engine.ClipboardText = () => clipboard;

        game.Click("Panel_Game/Button_Missions").Frames(1);
        Paste(game).Frames(3);

        Assert.False(SGuestMission.IsPlaying);
        // The map stays open after a refusal, so the note can be read there.
        Assert.True(game.Shown("Panel_Missions"));
        string note = game.Ui("Panel_Missions/Text_Note").GetComponent<UIText>()!.Text;
        // A few words, to fit the map's header beside the title.
        Assert.InRange(note.Length, 10, 50);
        Assert.Equal(5, game.Game.currentMission);

        game.Click("Panel_Missions/Button_Close").Frames(3);
        // The catalogue's board is still the one in play after the map closes.
        Assert.Equal(Mission.FromCatalogue(5).Kinds, SUtilsKinds());
    }

    [Fact]
    public void TheDayTilePlaysTodaysMissionMadeOffTheFrameAndItsPassIsRecorded()
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 7);
        var today = DateOnly.FromDateTime(WallClock.LocalNow);

        game.Click("Panel_Game/Button_Missions").Frames(1);
        Assert.True(game.Shown("Panel_Missions/" + SUIDailyTile.TileName));
        game.Click("Panel_Missions/" + SUIDailyTile.TileName);

        // Made on a worker: the frames go on, and the board before it takes no stroke meanwhile.
        Assert.True(SGuestMission.IsMaking);
        Assert.True(game.Shown("Panel_Game/" + SGameCanvas.TextMessageName));
        // Waits at most 600 rounds of 10 ms, about six seconds. The sleep gives the worker real
        // time, and the frame lets the game take up the finished board.
        for (int i = 0; i < 600 && !SGuestMission.IsPlaying; i++)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        game.Frames(3);
        Assert.Equal(today, SGuestMission.Day);
        Assert.Equal("Daily " + Unbroken.Solver.Daily.DailyMission.DateText(today), game.Ui("Panel_Game/Text_BoardMission").GetComponent<UIText>()!.Text);
        // Make is called a second time here, so the stroke fits only because one date gives one
        // mission.
        Draw(game, Unbroken.Solver.Daily.DailyMission.Make(today).Solution);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.True(SDailyRecord.IsPassed(today));
        // The streak counts today's pass as its first day.
        Assert.Equal(1, SDailyRecord.Streak(today));
        Assert.Equal("1 day in a row", game.Ui("Panel_PassMission/Text_PassedMission").GetComponent<UIText>()!.Text);
        Assert.Equal((5, 7), (game.Prefs.GetInt("CURRENT_MISSION", 0), game.Prefs.GetInt("MAX_MISSION", 0)));
    }

    [Fact]
    public void TheHintAsksAboutTheCodedBoardAndTheSettingsArrowsGoBackToTheCatalogue()
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 7);
        var coded = Mission.FromCatalogue(31);
        // Goes past the clipboard and the map, as only the hint and the arrows matter here.
        SGuestMission.PlayCode(coded, Code31);
        game.Frames(60);

        game.Click("Panel_Game/Button_Hint");
        SHintManager hint = SHintManager.Instance!;
        // The hint is also computed while frames go on, so this waits for it, up to 2000 rounds.
        for (int i = 0; i < 2000 && hint.hintComputing; i++)
        {
            Thread.Sleep(1);
            game.Frames(1);
        }

        Assert.True(hint.hintShown);
        // The first cell of the hint must be the coded board's start. The next line shows that
        // mission 5 starts elsewhere, so a hint for the wrong board would be caught.
        Assert.Equal(StartOf(coded), (hint.hintNext[0][0], hint.hintNext[0][1]));
        Assert.NotEqual(StartOf(Mission.FromCatalogue(5)), StartOf(coded));

        // The next mission from the settings card is the catalogue's, after the one stored.
        game.Click("Panel_Game/Button_Settings").Frames(1).Click("Panel_Settings/Button_Right").Frames(3);
        Assert.False(SGuestMission.IsPlaying);
        // Right counts from the stored mission: 5 + 1 = 6, not 32 after the coded 31.
        Assert.Equal(6, game.Game.currentMission);
    }

    // A day's board made while a panel stands over the board is built under it and waits: the
    // keys under the panel draw nothing, and once the panel closes they draw on the day's board.
    [Theory]
    [InlineData("key Escape", "key Escape")]
    [InlineData("key L", "key Escape")]
    [InlineData("key F1", "key Escape")]
    [InlineData("key Escape\nwait 2\nkey F1", "key Escape\nwait 2\nkey Escape")]
    public void ADayMadeUnderAPanelWaitsForThePanelToClose(string open, string close)
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 7, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + open + "\nwait 2\n");
        // A fixed date keeps the board the same from run to run.
        SGuestMission.PlayDay(new DateOnly(2027, 1, 4));
        for (int i = 0; i < 600 && !SGuestMission.IsPlaying; i++)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        // Up and Down, then W and D, are sent while the panel is open. Had any of them drawn, the
        // start block would have left bsNormal.
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Up\nkey Down\nkey W\nkey D\nwait 3\n");
        Assert.True(SGuestMission.IsPlaying);
        // The map and the help card put the game in this state too, so it holds for all four ways
        // of opening.
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        (int row, int col) = game.StartCell();
        Assert.Equal(Unbroken.Data.Block_State.bsNormal, game.State(row, col));

        // The last case opened two panels, so it needs two closings. All four directions are then
        // tried, as the test does not know which neighbour of the start is open.
        ScriptAndSnapshotTests.Play(game, close + "\nwait 3\nkey Right\nkey Up\nkey Left\nkey Down\nwait 3\n");
        Assert.False(game.Shown("Panel_Settings") || game.Shown("Panel_Missions") || game.Shown(SUIHelpPanel.PanelName), open);
        Assert.NotEqual(Unbroken.Data.Block_State.bsNormal, game.State(row, col));
        Assert.Equal((5, 7), (game.Prefs.GetInt("CURRENT_MISSION", 0), game.Prefs.GetInt("MAX_MISSION", 0)));
    }

    // Another mission chosen while a day's board is still being made: its "Making ..." line
    // goes with it, and the day, once made, is not played.
    [Theory]
    [InlineData("tile")]
    [InlineData("arrow")]
    [InlineData("code")]
    public void ADayGivenUpWhileMadeTakesItsLineWithIt(string how)
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 7);
        SGuestMission.PlayDay(new DateOnly(2027, 1, 3));
        // Two frames are enough for the line to appear, but the day must still be in the making
        // for the test to mean anything.
        game.Frames(2);
        Assert.True(game.Shown("Panel_Game/" + SGameCanvas.TextMessageName));
        if (how == "tile")
        {
            game.Click("Panel_Game/Button_Missions").Frames(1).Click("Panel_Missions/Tile_3");
        }
        else if (how == "arrow")
        {
            // Left steps back to a catalogue mission, which gives up the day just as choosing a
            // tile does.
            game.Click("Panel_Game/Button_Settings").Frames(1).Click("Panel_Settings/Button_Left").Frames(1).Click("Panel_Settings/Button_Close");
        }
        else
        {
            SGuestMission.PlayCode(Mission.FromCatalogue(31), Code31);
        }

        game.Frames(3);
        Assert.False(game.Shown("Panel_Game/" + SGameCanvas.TextMessageName), how);

        // Long enough for the day to have been made, were it still wanted.
        for (int i = 0; i < 300; i++)
        {
            // 300 rounds of 10 ms are about three seconds, with frames running so that a finished
            // day could be taken up if the game still wanted it.
            Thread.Sleep(10);
            game.Frames(1);
        }

        // Only the coded mission is itself a guest; the tile and the arrow lead back to the
        // catalogue. Day is null in all three cases, as a code has no date.
        Assert.Equal(how == "code", SGuestMission.IsPlaying);
        Assert.Null(SGuestMission.Day);
    }

    /// <summary>
    /// Scans rows 1 to 6 and columns 1 to 13, since the board is counted from 1. With no start
    /// block the result is (0, 0), which is no cell of the board.
    /// </summary>
    private static (int Row, int Col) StartOf(Mission m)
    {
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (m.Kinds[r, c] == (int)Unbroken.Data.Block_Type.btBlock_Start)
                {
                    return (r, c);
                }
            }
        }

        return (0, 0);
    }

    /// <summary>
    /// Control goes down one frame before V, so V is read with Control already held. The keys are
    /// let go without a frame of their own, so callers run frames afterwards to let the paste act.
    /// </summary>
    private static GameHarness Paste(GameHarness game)
    {
        game.Engine.Keys.KeyDown(Key.Control);
        game.Frames(1);
        game.Engine.Keys.KeyDown(Key.V);
        game.Frames(1);
        game.Engine.Keys.KeyUp(Key.V);
        game.Engine.Keys.KeyUp(Key.Control);
        return game;
    }

    /// <summary>
    /// Presses the first cell and drags through the rest in order, so the stroke must hold at least
    /// one cell and begin at the start block. The frames before the lift let the game see the
    /// finished stroke while it is still held.
    /// </summary>
    private static void Draw(GameHarness game, IReadOnlyList<(int Row, int Col)> stroke)
    {
        game.Press(stroke[0].Row, stroke[0].Col);
        for (int i = 1; i < stroke.Count; i++)
        {
            game.Drag(stroke[i].Row, stroke[i].Col);
        }

        game.Frames(2).Release().Frames(2);
    }

    /// <summary>
    /// Returns a copy of the current board, so a later change of mission can't alter what a test
    /// has already read.
    /// </summary>
    private static int[,] SUtilsKinds()
    {
        int[,] map = Unbroken.Logic.SUtils.CurrentMapArray();
        return (int[,])map.Clone();
    }
}
