/*
 * Plays strokes on the headless game to pin down two kinds of special block: cancel blocks, which
 * blank the neighbours they point at, and switches, which carry the stroke from one colour group
 * to another. Tests let 60 frames pass so the appear wave is over, draw a path with Stroke, extend
 * or back out of it with Through, then compare block states, visuals, head and modes. Rows count
 * upwards, so (3,7) lies above (2,7). In these checks the head of a stroke is bsDown and the cells
 * behind it bsDrag.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;

namespace Unbroken.Tests.Game.Special;

public sealed class CancelSwitchTests
{
    [Fact]
    public void Mission61CancelledNeighboursGoBlankAndTheMissionPassesWithoutThem()
    {
        using var game = new GameHarness(61, 61);
        game.Frames(60);

        game.Stroke((1, 7), (2, 7));
        // A cancelled cell loses its state and its visual, yet its block still counts as shown.
        // That sets it apart from the hidden targets of an active block, for which IsShown is
        // false.
        foreach ((int r, int c) in new[] { (2, 6), (2, 8) })
        {
            Assert.Equal(Block_State.bsNone, game.State(r, c));
            Assert.Equal("", game.Shown(r, c));
            Assert.True(game.IsShown(r, c));
        }

        // (2,6) and (2,8) are never covered, so the pass at (5,7) shows that blanked cells do not
        // count towards completion.
        game.Through((3, 7), (4, 7), (5, 7)).Frames(2);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
    }

    [Fact]
    public void Mission62ACornerCancelBlockBlanksItsTwoOuterNeighboursAndBackingOutRestoresThem()
    {
        using var game = new GameHarness(62, 62);
        game.Frames(60);

        // The block at (4,6) points up and left, so it blanks (5,6) and (4,5), while (4,7) on its
        // right stays normal.
        game.Stroke((3, 7), (3, 6), (4, 6));
        Assert.Equal(Block_State.bsNone, game.State(5, 6));
        Assert.Equal(Block_State.bsNone, game.State(4, 5));
        Assert.Equal(Block_State.bsNormal, game.State(4, 7));

        // Going back one cell must undo the cancelling as well as the step: the block gets its own
        // kind back, and both targets return.
        game.Through((3, 6));
        Assert.Equal(Block_State.bsCancel, game.State(4, 6));
        Assert.Equal("btBlock_Cancel_Up_Left", game.Shown(4, 6));
        Assert.Equal(Block_State.bsNormal, game.State(5, 6));
        Assert.Equal("btBlock_Normal", game.Shown(5, 6));
        Assert.Equal(Block_State.bsNormal, game.State(4, 5));
        game.AssertSound();
    }

    [Fact]
    public void ACancelBlockEnteredFromOneOfItsTargetsBlanksOnlyTheOther()
    {
        // Rows 3-4, columns 6-8.
        using var fixture = MissionFixture.Install(63,
            "o -LR o",
            "S o   o");
        using var game = new GameHarness(63, 63);
        game.Frames(60);

        // The cancel block at (4,7) points left and right, but its left target is where the stroke
        // came from. (4,6) therefore stays in the stroke, drawn from below to the right, and only
        // (4,8) is blanked.
        game.Stroke((3, 6), (4, 6), (4, 7));
        Assert.Equal(Block_State.bsDrag, game.State(4, 6));
        Assert.Equal("btBlock_Down_Right", game.Shown(4, 6));
        Assert.Equal(Block_State.bsNone, game.State(4, 8));

        game.Through((4, 6));
        Assert.Equal(Block_State.bsDown, game.State(4, 6));
        Assert.Equal(Block_State.bsNormal, game.State(4, 8));
        Assert.Equal("btBlock_Normal", game.Shown(4, 8));
        game.AssertSound();
    }

    [Fact]
    public void Mission76TheGroupOneSwitchOpensOnlyFromGroupTwo()
    {
        using var game = new GameHarness(76, 76);
        game.Frames(60);

        // From (4,7) the stroke is still in group one, so the switch at (4,8) refuses it. The
        // extra frames would expose a move accepted late.
        game.Stroke((2, 6), (2, 7), (3, 7), (4, 7));
        game.Through((4, 8)).Frames(2);
        Assert.Equal((4, 7), game.Head());
        Assert.Equal(Block_State.bsSwitch, game.State(4, 8));
        game.Release();

        // The way round enters the other switch, (5,10), from group one. Modes (1, 2, true) mean
        // standing on a switch between groups one and two, with the next step still free to
        // choose.
        game.Stroke((2, 6), (2, 7), (2, 8), (2, 9), (2, 10), (3, 10), (4, 10), (5, 10));
        Assert.Equal((5, 10), game.Head());
        Assert.Equal((1, 2, true), Modes(game));
        Assert.Equal("btBlock_Spot", game.Shown(5, 10));
        Assert.Equal("btBlock_Down", game.Shown(4, 10));

        // Stepping on to (6,10) settles the choice, and the switch is now drawn towards group two
        // only. (4,10) keeps showing just Down, so no line is drawn across the group change.
        game.Through((6, 10), (6, 9), (6, 8), (5, 8));
        Assert.Equal((2, 2, false), Modes(game));
        Assert.Equal("btBlock_Up", game.Shown(5, 10));
        Assert.Equal("btBlock_Down", game.Shown(4, 10));

        // The switch that refused group one accepts the stroke from group two, with the modes
        // mirrored to (2, 1, true).
        game.Through((4, 8));
        Assert.Equal((4, 8), game.Head());
        Assert.Equal((2, 1, true), Modes(game));
        game.AssertSound();
    }

    [Fact]
    public void FromASwitchJustEnteredTheStrokeStepsBackIntoTheOldGroup()
    {
        using var game = new GameHarness(76, 76);
        game.Frames(60);
        game.Stroke((2, 6), (2, 7), (2, 8), (2, 9), (2, 10), (3, 10), (4, 10), (5, 10));
        // Clearing here leaves only the sound of the backward step in the log.
        game.ClearSounds();

        game.Through((4, 10));

        Assert.Equal((4, 10), game.Head());
        Assert.Equal(Block_State.bsSwitch, game.State(5, 10));
        Assert.Equal("btBlock_Switch_2", game.Shown(5, 10));
        Assert.Equal("", game.StartLink(5, 10));
        // Both modes fall back to group one and the flag drops, because the head is on a plain
        // group-one block again.
        Assert.Equal((1, 1, false), Modes(game));
        Assert.Equal(["BlockBack"], game.Sounds);
        game.AssertSound();
    }

    [Fact]
    public void BeyondASwitchTheOldGroupIsClosedAndBackingOntoTheSwitchReopensItBothWays()
    {
        using var game = new GameHarness(76, 76);
        game.Frames(60);
        // Without passing the switch, the group-two cell (5,11) is refused from (4,11), so the
        // head stays there.
        game.Stroke((2, 6), (2, 7), (2, 8), (2, 9), (2, 10), (3, 10), (4, 10), (4, 11), (5, 11));
        Assert.Equal((4, 11), game.Head());

        game.Release();
        game.Stroke((2, 6), (2, 7), (2, 8), (2, 9), (2, 10), (3, 10), (4, 10), (5, 10), (5, 11));
        Assert.Equal((5, 11), game.Head());
        // Now the same pair is tried the other way: from (5,11) in group two, the group-one cell
        // (4,11) is refused and stays uncovered.
        game.Through((4, 11)).Frames(2);
        Assert.Equal((5, 11), game.Head());
        Assert.Equal(Block_State.bsNormal, game.State(4, 11));

        game.ClearSounds();
        // Backing onto the switch, rather than past it, restores the undecided state (1, 2, true),
        // so both groups are open again.
        game.Through((5, 10));
        Assert.Equal((5, 10), game.Head());
        Assert.Equal((1, 2, true), Modes(game));
        Assert.Equal("btBlock_Spot", game.Shown(5, 10));
        Assert.Equal(Block_State.bsNormal, game.State(5, 11));
        Assert.Equal("btBlock_Normal", game.Shown(5, 11));
        Assert.Equal(["BlockBack"], game.Sounds);
        game.AssertSound();
    }

    [Fact]
    public void Mission77SideBySideSwitchesAreClosedToEachOther()
    {
        using var game = new GameHarness(77, 77);
        game.Frames(60);

        game.Stroke((3, 10), (3, 9), (3, 8));
        Assert.Equal((1, 2, true), Modes(game));
        // Both cells are switches. The stroke stands on (3,8) undecided, and its neighbour (4,8)
        // still refuses it.
        game.Through((4, 8)).Frames(2);
        Assert.Equal((3, 8), game.Head());
        Assert.Equal(Block_State.bsSwitch, game.State(4, 8));

        // Leaving through (3,7) and (4,7) puts the stroke in group two, from where (4,8) can be
        // entered.
        game.Through((3, 7), (4, 7), (4, 8));
        Assert.Equal((4, 8), game.Head());
        Assert.Equal((2, 1, true), Modes(game));
        game.AssertSound();
    }

    [Fact]
    public void Mission80TwoSwitchesLeadIntoGroupsTwoAndThreeAndBackingOutOfTheSecondReturnsToTwo()
    {
        using var game = new GameHarness(80, 80);
        game.Frames(60);
        game.Stroke((6, 4), (6, 3), (6, 2), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1), (1, 1), (1, 2), (1, 3), (1, 4), (1, 5));
        Assert.Equal((1, 5), game.Head());
        Assert.Equal((1, 2, true), Modes(game));
        Assert.Equal("btBlock_Left", game.Shown(1, 4));

        game.Through((2, 5), (3, 5), (4, 5), (4, 6), (4, 7), (3, 7), (3, 8), (3, 9), (4, 9), (5, 9), (6, 9));
        Assert.Equal((2, 2, false), Modes(game));
        Assert.Equal("btBlock_Left", game.Shown(1, 4));
        Assert.Equal("btBlock_Up", game.Shown(1, 5));

        game.Through((6, 10));
        Assert.Equal((6, 10), game.Head());
        Assert.Equal((2, 3, true), Modes(game));

        // Backing out of the second switch must return to group two, the group before it, and not
        // to group one where the stroke began.
        game.Through((6, 9));
        Assert.Equal((6, 9), game.Head());
        Assert.Equal(Block_State.bsSwitch, game.State(6, 10));
        Assert.Equal((2, 2, false), Modes(game));

        game.Through((6, 10), (6, 11));
        Assert.Equal((3, 3, false), Modes(game));
        game.AssertSound();

        // A lift from group three resets the modes to group one and restores both switches,
        // however many groups were crossed.
        game.Release();
        Assert.Equal((1, 1, false), Modes(game));
        Assert.Equal(Block_State.bsSwitch, game.State(1, 5));
        Assert.Equal(Block_State.bsSwitch, game.State(6, 10));
        game.AssertSound();
    }

    /// <summary>
    /// Old mode is the group the stroke comes from, new mode the group it may go to, and the flag
    /// is true while the head stands on a switch. Away from a switch the two modes are equal, as in
    /// (2, 2, false).
    /// </summary>
    private static (int, int, bool) Modes(GameHarness game) =>
        (game.Logic.oldMode, game.Logic.newMode, game.Logic.modeChooseFlag);
}
