/*
 * Exercises two kinds of linked block: pieces that stand in for one another, where entering one
 * blanks the rest, and active blocks, which reveal hidden targets when entered. Strokes run on
 * catalogue missions, and the checks read each block's state, its visual and whether the block
 * itself is shown. The last two can differ: a blanked piece is still shown but has no visual,
 * while a hidden target is not shown at all. Backing out and lifting are tested as well, because
 * both must put linked blocks back as they were.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game.Special;

public sealed class MoreActiveTests
{
    [Fact]
    public void Mission41EnteringOnePieceBlanksTheOtherAndTheMissionPassesWithoutIt()
    {
        using var game = new GameHarness(41, 41);
        game.Frames(60);

        // The pieces are (3,8) and (3,9). Entering (3,9) from above blanks (3,8), so the mission
        // can pass without covering it.
        game.Stroke((3, 6), (3, 7), (4, 7), (4, 8), (4, 9), (3, 9));
        Assert.Equal(Block_State.bsDown, game.State(3, 9));
        Assert.Equal(Block_State.bsNone, game.State(3, 8));
        Assert.Equal("", game.Shown(3, 8));
        Assert.True(game.IsShown(3, 8));

        game.Through((2, 9), (2, 8), (2, 7)).Frames(2);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(Block_State.bsNone, game.State(3, 8));
    }

    /// <summary>
    /// Each row gives the path from the start, then the row and column of the piece entered. The
    /// path must end beside that piece, because the test backs onto its last cell: (3,9) lies just
    /// below (4,9), for example.
    /// </summary>
    public static TheoryData<(int, int)[], int, int> SquareEntries => new()
    {
        { new[] { (3, 11), (3, 10), (3, 9) }, 4, 9 },
        { new[] { (3, 11), (3, 10), (3, 9), (3, 8) }, 4, 8 },
        { new[] { (3, 11), (4, 11), (5, 11), (5, 10) }, 5, 9 },
    };

    [Theory]
    [MemberData(nameof(SquareEntries))]
    public void Mission48AnyPieceOfTheSquareBlanksTheOtherThreeAndBackingOutBringsAllFourBack((int, int)[] approach, int row, int col)
    {
        (int Row, int Col, string Kind)[] square =
        [
            (5, 8, "btBlock_More_Down_Right"), (5, 9, "btBlock_More_Down_Left"),
            (4, 8, "btBlock_More_Up_Right"), (4, 9, "btBlock_More_Up_Left"),
        ];
        using var game = new GameHarness(48, 48);
        game.Frames(60);
        game.Stroke(approach).Through((row, col));

        // Exactly one piece is the head; the other three lose both state and visual.
        foreach ((int r, int c, _) in square)
        {
            bool entered = r == row && c == col;
            Assert.Equal(entered ? Block_State.bsDown : Block_State.bsNone, game.State(r, c));
            if (!entered)
            {
                Assert.Equal("", game.Shown(r, c));
            }
        }

        // One step back must restore all four pieces, not just the one that was entered.
        game.Through(approach[^1]);
        // A kind names the sides on which a piece meets its partners: (5,8) is Down_Right because
        // (4,8) is below it and (5,9) to its right.
        foreach ((int r, int c, string kind) in square)
        {
            Assert.Equal(Block_State.bsMore, game.State(r, c));
            Assert.Equal(kind, game.Shown(r, c));
            Assert.Equal("", game.StartLink(r, c));
        }

        game.AssertSound();
    }

    [Fact]
    public void Mission51TheChainComesIntoPlayOneActiveBlockAtATime()
    {
        using var game = new GameHarness(51, 51);
        game.Frames(60);
        // Before the stroke only the start and the first active block are shown; the rest of the
        // chain is hidden.
        Assert.Equal(["Block_4_6", "Block_4_7"], ShownBlocks(game));

        // Entering (4,7) reveals its own target (4,8) and goes no further. (3,8) waits until (4,8)
        // is entered, although (4,8) is itself active.
        game.Stroke((4, 6), (4, 7));
        Assert.True(game.IsShown(4, 8));
        Assert.Equal(Block_State.bsActive, game.State(4, 8));
        Assert.False(game.IsShown(3, 8));
        Assert.Equal(Block_State.bsNone, game.State(3, 8));

        game.Through((4, 8));
        Assert.True(game.IsShown(3, 8));
        Assert.Equal(Block_State.bsActive, game.State(3, 8));
        game.AssertSound();
    }

    [Fact]
    public void ABlockHiddenSinceTheBoardWasBuiltShowsItsOwnKindInItsColourWhenFirstRevealed()
    {
        using var game = new GameHarness(51, 51);
        game.Frames(60);

        game.Stroke((4, 6), (4, 7));

        // (4,8) points down because its own target is (3,8), the cell below.
        Assert.Equal("btBlock_Active_Down", game.Shown(4, 8));
        // The board's colour array holds an index into the shared palette, so the expected tint is
        // looked up there and converted before comparing.
        var expected = SUtils.ToColor32(SSettings.colorArray[SSettings.mapConfig["Mission_51"].blockColorArray[4, 8]]);
        Assert.Equal(expected, game.TintOfShown(4, 8));
        // The block was hidden while the appear wave ran, so its visual must be at full size when
        // first revealed.
        Assert.Equal(1f, ShownChild(game, 4, 8).Scale);
    }

    [Fact]
    public void Mission52TheLargeActiveBlockHidesSevenCellsButNotItsRightNeighbour()
    {
        using var game = new GameHarness(52, 52);
        game.Frames(60);

        // These are seven of the eight cells around the active block at (3,7). The eighth, (3,8),
        // stays visible because the stroke starts there.
        foreach ((int r, int c) in new[] { (4, 7), (4, 8), (4, 6), (2, 7), (2, 8), (2, 6), (3, 6) })
        {
            Assert.False(game.IsShown(r, c));
            Assert.Equal(Block_State.bsNone, game.State(r, c));
        }

        Assert.True(game.IsShown(3, 8));
        game.Stroke((3, 8), (3, 7));
        // Revealed cells come back with their own kinds: an arrow, another active block and a
        // plain one, not all as plain blocks.
        Assert.Equal(Block_State.bsDirection, game.State(4, 7));
        Assert.Equal("btBlock_Arrow_Up_Left", game.Shown(4, 7));
        Assert.Equal(Block_State.bsActive, game.State(2, 8));
        Assert.Equal("btBlock_Active_Right", game.Shown(2, 8));
        Assert.Equal(Block_State.bsNormal, game.State(3, 6));
        Assert.Equal("btBlock_Normal", game.Shown(3, 6));
    }

    [Fact]
    public void Mission53HiddenCellsAreNotEnteredUntilTheirActiveBlockIsAndBackingOutHidesThemAgain()
    {
        using var game = new GameHarness(53, 53);
        game.Frames(60);

        // This path goes round above (3,9) without entering the active block at (2,8), so the
        // hidden cell must refuse the stroke.
        game.Stroke((3, 6), (4, 6), (4, 7), (4, 8), (4, 9));
        game.Through((3, 9)).Frames(2);
        Assert.Equal((4, 9), game.Head());
        Assert.Equal(Block_State.bsNone, game.State(3, 9));
        Assert.False(game.IsShown(3, 9));
        game.Release();

        game.Stroke((3, 6), (2, 6), (2, 7), (2, 8));
        foreach ((int r, int c) in new[] { (3, 8), (3, 9), (2, 9) })
        {
            Assert.True(game.IsShown(r, c));
            Assert.Equal(Block_State.bsNormal, game.State(r, c));
            Assert.Equal("btBlock_Normal", game.Shown(r, c));
        }

        // Backing off (2,8) hides its three targets again and gives the block its active kind
        // back.
        game.Through((2, 7));
        foreach ((int r, int c) in new[] { (3, 8), (3, 9), (2, 9) })
        {
            Assert.False(game.IsShown(r, c));
            Assert.Equal(Block_State.bsNone, game.State(r, c));
        }

        Assert.Equal(Block_State.bsActive, game.State(2, 8));
        Assert.Equal("btBlock_Active_More_Type_2", game.Shown(2, 8));
        game.AssertSound();
    }

    [Fact]
    public void LiftingTheFingerOnAChainHidesEveryTargetAgainActiveOnesIncluded()
    {
        using var game = new GameHarness(51, 51);
        game.Frames(60);
        // Each active block reveals the next: (4,7) shows (4,8), then (3,8), (2,8) and finally
        // (2,7). All four links are in use when the finger lifts.
        game.Stroke((4, 6), (4, 7), (4, 8), (3, 8), (2, 8));
        Assert.True(game.IsShown(2, 7));

        game.Release();

        Assert.Equal(["Block_4_6", "Block_4_7"], ShownBlocks(game));
        // Cells still shown are skipped; every other cell in this area must be bsNone, so no
        // hidden block keeps a state that a stroke could enter.
        for (int r = 2; r <= 4; r++)
        {
            for (int c = 6; c <= 8; c++)
            {
                if (game.IsShown(r, c))
                {
                    continue;
                }

                Assert.Equal(Block_State.bsNone, game.State(r, c));
            }
        }

        // The next stroke reveals them again with their own kinds.
        game.Stroke((4, 6), (4, 7), (4, 8));
        Assert.Equal("btBlock_Active_Down", game.Shown(3, 8));
        Assert.Equal(Block_State.bsActive, game.State(3, 8));
    }

    /// <summary>
    /// Lists names in the holder's child order, so the expected lists in the tests depend on that
    /// order too.
    /// </summary>
    private static List<string> ShownBlocks(GameHarness game)
    {
        var names = new List<string>();
        foreach (GameObject block in game.BlockHolder.Children)
        {
            if (block.ActiveSelf)
            {
                names.Add(block.Name);
            }
        }

        return names;
    }

    /// <summary>
    /// Returns the first active child, which is the visual in use. It throws when none is active,
    /// so a blank block fails the test instead of passing a null on.
    /// </summary>
    private static GameObject ShownChild(GameHarness game, int row, int col)
    {
        foreach (GameObject child in game.Block(row, col)!.Children)
        {
            if (child.ActiveSelf)
            {
                return child;
            }
        }

        throw new InvalidOperationException("nothing shown");
    }
}
