/*
 * Covers arrow blocks, which can be entered from one side only and left through one exit. Most
 * tests install a small map over a mission with MissionFixture, start a harness on that mission,
 * let it settle and then draw with Stroke and Through. While an arrow is the head, its exit is
 * marked bsOK and its other open neighbours bsError; the tests follow those marks as the stroke
 * enters, leaves and steps back. The fixture must be installed before the harness is made, and the
 * using order disposes the game before the fixture.
 */
using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Game.Special;

public sealed class ArrowTests
{
    // Rows 2-4, columns 6-8: an arrow at (3,7) entered moving up from (2,7) and left moving
    // left into (3,6), with plain blocks on all four sides.
    private static readonly string[] UpLeftArrow =
    [
        "o o   o",
        "o aUL o",
        "S o   o",
    ];

    [Fact]
    public void EnteringFromTheEntryMarksTheExitOkAndThePlainSidesBlocked()
    {
        using var fixture = MissionFixture.Install(32, UpLeftArrow);
        using var game = new GameHarness(32, 32);
        game.Frames(60);
        // Drops the sounds made so far, so that the list checked below holds the stroke's own
        // steps only.
        game.ClearSounds();

        game.Stroke((2, 6), (2, 7), (3, 7));

        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        // The stroke piece replaces the arrow's own picture: the arrow is linked only to (2,7)
        // below it, hence the Down piece.
        Assert.Equal("btBlock_Down", game.Shown(3, 7));
        Assert.Equal(Block_State.bsOK, game.State(3, 6));
        Assert.Equal("btBlock_Arrow_OK", game.Shown(3, 6));
        Assert.Equal(Block_State.bsError, game.State(4, 7));
        Assert.Equal(Block_State.bsError, game.State(3, 8));
        Assert.Equal("btBlock_Arrow_Error", game.Shown(3, 8));
        // The cell the stroke came from stays covered and gets no mark, which leaves the way back
        // open.
        Assert.Equal(Block_State.bsDrag, game.State(2, 7));
        Assert.Equal(["BlockForward", "BlockForward", "BlockForward"], game.Sounds);
        game.AssertSound();
    }

    /// <summary>
    /// Every path begins at the start block (2,6) and stops beside the arrow, so the next move into
    /// (3,7) is the wrong one under test.
    /// </summary>
    public static TheoryData<(int, int)[]> WrongSides => new()
    {
        // From the exit side, moving right.
        new[] { (2, 6), (3, 6) },
        // From above, moving down.
        new[] { (2, 6), (3, 6), (4, 6), (4, 7) },
        // From the right, moving left.
        new[] { (2, 6), (2, 7), (2, 8), (3, 8) },
    };

    [Theory]
    [MemberData(nameof(WrongSides))]
    public void AMoveIntoTheArrowFromAnyOtherSideChangesNothingAndIsSilent((int, int)[] approach)
    {
        using var fixture = MissionFixture.Install(32, UpLeftArrow);
        using var game = new GameHarness(32, 32);
        game.Frames(60);
        game.Stroke(approach);
        // Taken after the approach, so that any change found later can come only from the refused
        // move.
        string before = Snapshot(game);
        game.ClearSounds();

        game.Through((3, 7)).Frames(3);

        Assert.Equal(before, Snapshot(game));
        Assert.Equal("btBlock_Arrow_Up_Left", game.Shown(3, 7));
        Assert.Empty(game.Sounds);

        // With feedback on, the only answer is the refusal: no step sound, and once however long
        // the finger rests.
        game.Feedback(true).Through((3, 7), (3, 7)).Frames(3);
        Assert.Equal(before, Snapshot(game));
        Assert.Equal(["BlockRefused"], game.Sounds);
    }

    [Fact]
    public void WithTheArrowAsHeadABlockedNeighbourIsNeverEntered()
    {
        using var fixture = MissionFixture.Install(32, UpLeftArrow);
        using var game = new GameHarness(32, 32);
        game.Frames(60);
        game.Stroke((2, 6), (2, 7), (3, 7));

        // Tries both blocked sides and then the diagonal cell (4,8); the head must stay on the
        // arrow throughout.
        game.Through((4, 7), (3, 8), (4, 8)).Frames(2);

        Assert.Equal((3, 7), game.Head());
        Assert.Equal(Block_State.bsError, game.State(4, 7));
        Assert.Equal(Block_State.bsError, game.State(3, 8));
    }

    [Fact]
    public void LeavingThroughTheExitClearsTheMarksAndBackingOntoTheArrowPutsThemBack()
    {
        using var fixture = MissionFixture.Install(32, UpLeftArrow);
        using var game = new GameHarness(32, 32);
        game.Frames(60);
        game.Stroke((2, 6), (2, 7), (3, 7), (3, 6));

        Assert.Equal(Block_State.bsDown, game.State(3, 6));
        // The pieces follow the links: (3,6) joins the arrow on its right, and the arrow joins
        // (2,7) below and (3,6) to its left.
        Assert.Equal("btBlock_Right", game.Shown(3, 6));
        Assert.Equal(Block_State.bsDrag, game.State(3, 7));
        Assert.Equal("btBlock_Down_Left", game.Shown(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(4, 7));
        Assert.Equal("btBlock_Normal", game.Shown(4, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));

        game.ClearSounds();
        // Moving back onto the arrow uncovers (3,6) and makes the arrow the head again, so the end
        // link is emptied and all three marks return.
        game.Through((3, 7));
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal("", game.EndLink(3, 7));
        Assert.Equal("btBlock_Down", game.Shown(3, 7));
        Assert.Equal(Block_State.bsOK, game.State(3, 6));
        Assert.Equal("", game.StartLink(3, 6));
        Assert.Equal("btBlock_Arrow_OK", game.Shown(3, 6));
        Assert.Equal(Block_State.bsError, game.State(4, 7));
        Assert.Equal(Block_State.bsError, game.State(3, 8));
        Assert.Equal(["BlockBack"], game.Sounds);
        game.AssertSound();

        // One more step back takes the arrow itself off the stroke: it regains its own state and
        // picture, and its neighbours lose their marks.
        game.Through((2, 7));
        Assert.Equal(Block_State.bsDirection, game.State(3, 7));
        Assert.Equal("btBlock_Arrow_Up_Left", game.Shown(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 6));
        Assert.Equal("btBlock_Normal", game.Shown(3, 6));
        Assert.Equal(Block_State.bsNormal, game.State(4, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
        Assert.Equal((2, 7), game.Head());
        game.AssertSound();
    }

    [Fact]
    public void AnArrowWhoseExitIsAlreadyCoveredLeavesOnlyTheStepBack()
    {
        // Columns 5-10: (2,5) and (2,10) are never reached, so the board is not complete while
        // (3,8) stays blocked.
        using var fixture = MissionFixture.Install(32,
            ". o o   o o .",
            ". o aUL o o .",
            "o S o   o o o");
        using var game = new GameHarness(32, 32);
        game.Frames(60);
        // The path covers the exit (3,6) as its second cell, circles round through row 4 and
        // column 9, and enters the arrow from (2,7) last.
        game.Stroke((2, 6), (3, 6), (4, 6), (4, 7), (4, 8), (4, 9), (3, 9), (2, 9), (2, 8), (2, 7), (3, 7));

        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        // A covered exit stays part of the stroke and is not turned into bsOK; only the uncovered
        // (3,8) receives a mark.
        Assert.Equal(Block_State.bsDrag, game.State(3, 6));
        Assert.Equal(Block_State.bsError, game.State(3, 8));

        // Neither the covered cells (3,6) and (4,7) nor the blocked (3,8) may move the head.
        // Although both covered cells lie on the stroke, only the cell just before the head,
        // (2,7), steps back.
        game.Through((3, 6), (3, 8), (4, 7)).Frames(2);
        Assert.Equal((3, 7), game.Head());

        game.Through((2, 7));
        Assert.Equal((2, 7), game.Head());
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
        game.AssertSound();
    }

    [Fact]
    public void AnArrowInTheTopRightCornerMarksOnlyInsideTheBoardAndIsPassed()
    {
        // A full-width board: the arrow stands at (6,13), entered moving right and left moving
        // down into (5,13); nothing beyond row 6 or column 13 is looked at.
        using var fixture = MissionFixture.Install(33,
            "S o o o o o o o o o o o aRD",
            ". . . . . . . . . . . . o",
            ". . . . . . . . . . . . o",
            ". . . . . . . . . . . . o",
            ". . . . . . . . . . . . o",
            ". . . . . . . . . . . . o");
        using var game = new GameHarness(33, 33);
        game.Frames(60);
        // Row 6 is the first string of the map, as rows are listed from the top down. Columns
        // count from 1 and the array from 0, hence c - 1.
        var row = new (int, int)[13];
        for (int c = 1; c <= 13; c++)
        {
            row[c - 1] = (6, c);
        }

        game.Stroke(row);
        Assert.Equal(Block_State.bsDown, game.State(6, 13));
        Assert.Equal(Block_State.bsOK, game.State(5, 13));

        // Thirteen cells along the top and five down the side cover all eighteen blocks, which
        // completes the board.
        game.Through((5, 13), (4, 13), (3, 13), (2, 13), (1, 13)).Frames(2);
        Assert.Equal(Unbroken.Flow.GameState.PassCurrentMission, game.Game.currentState);
    }

    /// <summary>
    /// Writes the whole board as one string, so that a single comparison shows whether anything
    /// changed. Each cell gives its state, both links and, where a block stands, its visual: a
    /// start block left to the right reads bsDragBlock_2_6&gt;Block_2_7:btBlock_Right;
    /// </summary>
    private static string Snapshot(GameHarness game)
    {
        var text = new System.Text.StringBuilder();
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                text.Append(game.State(r, c)).Append(game.StartLink(r, c)).Append('>').Append(game.EndLink(r, c));
                if (game.Block(r, c) is not null)
                {
                    text.Append(':').Append(game.Shown(r, c));
                }

                text.Append(';');
            }
        }

        return text.ToString();
    }
}
