/*
 * Checks the layouts around special blocks for each mission, so that rule code can count on what
 * stands beside or under them. Each test finds one family of blocks, adds row and column offsets
 * to its cells and tests the kinds found there. Missions without that family pass with nothing to
 * check. Most failure messages give the cell, because a theory case by itself names only the
 * mission.
 */
using Unbroken.Data;

namespace Unbroken.Tests.Data;

/// <summary>
/// The promises the block rules make about the boards they run on, checked for every mission
/// without playing it.
/// </summary>
public class DataGuaranteeTests
{
    public static TheoryData<int> Missions() => CatalogueShapeTests.Missions();

    [Theory]
    [MemberData(nameof(Missions))]
    public void DisabledBlocksKeepTheirSquareInsideTheGrid(int mission)
    {
        foreach ((int r, int c) in MissionBoard.Of(mission).CellsOf(k => k == Block_Type.btBlock_Disable))
        {
            // The limits leave room for one more row and column: at most (5, 12), whose diagonal
            // neighbour (6, 13) is still on the field.
            Assert.True(r < 6 && c < 13, $"disabled block at ({r}, {c})");
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void ArrowsHaveAPlainExitAndOnlyQuietSides(int mission)
    {
        var b = MissionBoard.Of(mission);
        foreach ((int r, int c) in b.CellsOf(MissionBoard.IsArrow))
        {
            ((int Dr, int Dc) entry, (int Dr, int Dc) exit) = MissionBoard.ArrowCells(b.KindOf(r, c));
            Assert.True(MissionBoard.OnField(r + exit.Dr, c + exit.Dc), $"arrow ({r}, {c}) leads off the field");
            // Stricter than the other sides: the exit must be exactly btBlock_Normal, so a start
            // block is refused as well.
            Assert.True(b.KindOf(r + exit.Dr, c + exit.Dc) == Block_Type.btBlock_Normal, $"arrow ({r}, {c}) leads into a block that is not plain");
            foreach ((int Dr, int Dc) side in MissionBoard.Sides)
            {
                // The exit has been checked above, and this test asks nothing of the entry.
                if (side == entry || side == exit)
                {
                    continue;
                }

                Block_Type k = b.KindOf(r + side.Dr, c + side.Dc);
                Assert.True(MissionBoard.IsPlain(k) || k is Block_Type.btBlock_Disable or Block_Type.btBlock_None, $"arrow ({r}, {c}) has {k} beside it");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void ActiveTargetsAreBlocksOfTheirOwnThatNoOtherActiveBlockClaims(int mission)
    {
        var b = MissionBoard.Of(mission);
        // Shared by all active blocks of the mission, so Add returns false when two of them, or
        // one of them twice, reach the same cell.
        var claimed = new HashSet<(int, int)>();
        foreach ((int r, int c) in b.CellsOf(MissionBoard.IsActive))
        {
            foreach ((int dr, int dc) in MissionBoard.ActiveTargets(b.KindOf(r, c)))
            {
                (int tr, int tc) = (r + dr, c + dc);
                Assert.True(MissionBoard.OnField(tr, tc), $"active ({r}, {c}) reaches off the field");
                Block_Type k = b.KindOf(tr, tc);
                // Active blocks may point at each other or at arrows, so chains are allowed; a
                // start, key, lock or switch as a target is not.
                Assert.True(k == Block_Type.btBlock_Normal || MissionBoard.IsActive(k) || MissionBoard.IsArrow(k), $"active ({r}, {c}) targets {k}");
                Assert.True(claimed.Add((tr, tc)), $"({tr}, {tc}) is the target of two active blocks");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void CancelTargetsArePlainBlocks(int mission)
    {
        var b = MissionBoard.Of(mission);
        foreach ((int r, int c) in b.CellsOf(MissionBoard.IsCancel))
        {
            foreach ((int dr, int dc) in MissionBoard.CancelTargets(b.KindOf(r, c)))
            {
                Assert.True(MissionBoard.OnField(r + dr, c + dc), $"cancel ({r}, {c}) reaches off the field");
                // Unlike active targets, these may not be special blocks of any sort.
                Assert.Equal(Block_Type.btBlock_Normal, b.KindOf(r + dr, c + dc));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void NoSwitchBesideAnArrowOrASwitchItCouldEnter(int mission)
    {
        var b = MissionBoard.Of(mission);
        foreach ((int r, int c) in b.CellsOf(MissionBoard.IsSwitch))
        {
            // The group the stroke comes from while it stands on this switch.
            int oldMode = b.KindOf(r, c) == Block_Type.btBlock_Switch_2 ? 1 : 2;
            foreach ((int dr, int dc) in MissionBoard.Sides)
            {
                Block_Type k = b.KindOf(r + dr, c + dc);
                Assert.False(MissionBoard.IsArrow(k), $"switch ({r}, {c}) beside an arrow");
                if (MissionBoard.IsSwitch(k))
                {
                    // Switch_2 accepts a neighbouring switch in group 1 only, the others in group
                    // 2 only. As a switch's number is its group and both neighbours are visited,
                    // only a Switch_1 beside a Switch_2 can pass, as at (4, 8) and (3, 8) in
                    // mission 77.
                    Assert.Equal(oldMode, b.Group(r + dr, c + dc));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void MoreBlocksFormOneGroupOfAKnownShape(int mission)
    {
        var b = MissionBoard.Of(mission);
        // Sorted so that the first piece is the leftmost of the lowest row, which makes the text
        // below independent of where the group stands.
        var pieces = b.CellsOf(MissionBoard.IsMore).OrderBy(p => p.Row).ThenBy(p => p.Col).ToList();
        if (pieces.Count == 0)
        {
            return;
        }

        (int r0, int c0) = pieces[0];
        // Mission 41 has kind 35 at (3, 8) and 34 at (3, 9), which gives "0,0:35 0,1:34". All
        // pieces go into one text, so a second group on the board would match no known shape.
        string Shape() => string.Join(" ", pieces.Select(p => $"{p.Row - r0},{p.Col - c0}:{(int)b.KindOf(p.Row, p.Col)}"));
        string[] known =
        [
            "0,0:35 0,1:34",
            "0,0:32 1,0:33",
            "0,0:35 0,1:37 0,2:34",
            "0,0:39 0,1:38 1,0:41 1,1:40",
        ];
        Assert.Contains(Shape(), known);
    }
}
