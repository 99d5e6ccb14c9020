/*
 * Checks disabled blocks, whose visual comes and goes with the plain blocks around them, and
 * locks, which open only while the stroke holds every key. Small boards installed over mission 12
 * isolate the disabled-block rule, while mission 25 supplies two keys at (2,6) and (4,6) and a
 * lock at (4,8). Each test draws a stroke, then backs out or lifts, because those effects must be
 * undone exactly. The fixture has to be installed before the harness is built, since the game
 * reads the board from the swapped settings.
 */
using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Game.Special;

public sealed class DisableKeyLockTests
{
    [Fact]
    public void ADisabledBlockWhoseOnlyPlainNeighbourIsDiagonalShowsUntilThatNeighbourIsCovered()
    {
        // Rows 2-4, columns 6-9; the disabled block at (3,7) touches plain blocks only at its
        // corners: the start (4,6) and (2,8). (2,9) keeps the board from being complete.
        using var fixture = MissionFixture.Install(12,
            "S K K .",
            ". X K .",
            ". . o o");
        using var game = new GameHarness(12, 12);
        game.Frames(60);

        // The start is covered and keys do not count as plain, so the uncovered corner block (2,8)
        // alone keeps the disabled block visible.
        game.Stroke((4, 6), (4, 7), (4, 8), (3, 8));
        Assert.Equal("btBlock_Disable", game.Shown(3, 7));

        // Covering (2,8) removes the last plain neighbour. Only the visual goes; the state stays
        // bsDisable.
        game.Through((2, 8));
        Assert.Equal("", game.Shown(3, 7));
        Assert.Equal(Block_State.bsDisable, game.State(3, 7));

        game.Through((3, 8));
        Assert.Equal("btBlock_Disable", game.Shown(3, 7));
    }

    [Fact]
    public void ADisabledBlockAmongSpecialBlocksGoesBlankAtTheFirstProcessedStepAndShowsAgainOnTheLift()
    {
        // The disabled block is at (3,8), surrounded by keys and gaps. The start at (4,6) is two
        // columns away, so no plain block touches it even before the stroke begins.
        using var fixture = MissionFixture.Install(12,
            "S K K K",
            ". . X K",
            ". . K K");
        using var game = new GameHarness(12, 12);
        game.Frames(60);

        // The press that begins the stroke does not refresh, and neither does a frame held on it.
        game.Press(4, 6).Frames(3);
        Assert.Equal("btBlock_Disable", game.Shown(3, 8));

        // The first drag triggers the refresh, which finds no plain neighbour and blanks the
        // block.
        game.Drag(4, 7);
        Assert.Equal("", game.Shown(3, 8));

        game.Release();
        Assert.Equal("btBlock_Disable", game.Shown(3, 8));
        Assert.Equal(Block_State.bsDisable, game.State(3, 8));
    }

    [Fact]
    public void Mission25TheSecondKeyOpensTheLockAndGivingItBackClosesIt()
    {
        using var game = new GameHarness(25, 25);
        game.Frames(60);

        // One key of two is not enough, so the lock stays closed.
        game.Stroke((2, 7), (2, 6));
        Assert.Equal(Block_State.bsLock, game.State(4, 8));
        Assert.Equal("btBlock_Lock", game.Shown(4, 8));

        game.Through((3, 6), (4, 6));
        Assert.Equal(Block_State.bsDown, game.State(4, 6));
        Assert.Equal(Block_State.bsUnlock, game.State(4, 8));
        Assert.Equal("btBlock_Unlock", game.Shown(4, 8));

        game.ClearSounds();
        // Stepping off (4,6) hands back that key and closes the lock at once. (2,6) is still part
        // of the stroke, so its key stays collected.
        game.Through((3, 6));
        Assert.Equal(Block_State.bsKey, game.State(4, 6));
        Assert.Equal("btBlock_Key", game.Shown(4, 6));
        Assert.Equal("", game.StartLink(4, 6));
        Assert.Equal(Block_State.bsLock, game.State(4, 8));
        Assert.Equal("btBlock_Lock", game.Shown(4, 8));
        Assert.Equal(Block_State.bsDrag, game.State(2, 6));
        Assert.Equal(["BlockBack"], game.Sounds);
        game.AssertSound();
    }

    [Fact]
    public void BackingOverThePassedLockLeavesItOpenAndBackingOutOfAKeyClosesIt()
    {
        using var game = new GameHarness(25, 25);
        game.Frames(60);
        game.Stroke((2, 7), (2, 6), (3, 6), (4, 6), (4, 7), (4, 8));
        Assert.Equal(Block_State.bsDown, game.State(4, 8));
        // The start link names the block the stroke came from, here (4,7), and is empty once the
        // cell is left.
        Assert.Equal("Block_4_7", game.StartLink(4, 8));

        // Leaving the lock returns it to open, not closed, because both keys are still in the
        // stroke.
        game.Through((4, 7));
        Assert.Equal(Block_State.bsUnlock, game.State(4, 8));
        Assert.Equal("", game.StartLink(4, 8));
        Assert.Equal("btBlock_Unlock", game.Shown(4, 8));
        Assert.Equal(Block_State.bsDown, game.State(4, 7));

        // Standing on (4,6) still holds its key; the lock closes on the further step to (3,6),
        // which gives it up.
        game.Through((4, 6), (3, 6));
        Assert.Equal(Block_State.bsKey, game.State(4, 6));
        Assert.Equal(Block_State.bsLock, game.State(4, 8));
        Assert.Equal("btBlock_Lock", game.Shown(4, 8));
        game.AssertSound();
    }

    [Fact]
    public void AClosedLockIsNeverEnteredTheNearestReachableCellIsTakenInstead()
    {
        using var game = new GameHarness(25, 25);
        game.Frames(60);
        // This route collects only the key at (2,6), so the lock is still closed when the stroke
        // reaches (4,7) beside it.
        game.Stroke((2, 7), (2, 6), (3, 6), (3, 7), (4, 7));
        game.ClearSounds();

        game.Through((4, 8)).Frames(3);

        Assert.Equal((4, 7), game.Head());
        Assert.Equal(Block_State.bsLock, game.State(4, 8));
        Assert.Empty(game.Sounds);

        // With feedback on, the refusal is heard. Two drags at the lock and three held frames give
        // one sound, not one per frame.
        game.Feedback(true).Through((4, 8), (4, 8)).Frames(3);
        Assert.Equal((4, 7), game.Head());
        Assert.Equal(["BlockRefused"], game.Sounds);
    }

    [Fact]
    public void LiftingTheFingerClosesTheOpenedLockAndUncollectsEveryKey()
    {
        using var game = new GameHarness(25, 25);
        game.Frames(60);
        game.Stroke((2, 7), (2, 6), (3, 6), (4, 6));
        Assert.Equal(Block_State.bsUnlock, game.State(4, 8));

        // A lift drops both keys together, so the lock must close although no single key was
        // backed out of.
        game.Release();

        Assert.Equal(Block_State.bsLock, game.State(4, 8));
        Assert.Equal("btBlock_Lock", game.Shown(4, 8));
        Assert.Equal(Block_State.bsKey, game.State(4, 6));
        Assert.Equal(Block_State.bsKey, game.State(2, 6));
        Assert.Equal("btBlock_Key", game.Shown(2, 6));
        game.AssertSound();
    }
}
