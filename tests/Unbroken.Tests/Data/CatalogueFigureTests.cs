/*
 * Counts special blocks over missions 1 to 80 and compares the totals with fixed figures, so that
 * an edit to any board that shifts the spread shows up here. The tests filter cells through
 * MissionBoard's predicates and then count missions, count blocks or gather the distinct kinds.
 * Changing a board on purpose may mean changing these figures too.
 */
using Unbroken.Data;

namespace Unbroken.Tests.Data;

/// <summary>How the special blocks are spread over the whole catalogue.</summary>
public class CatalogueFigureTests
{
    /// <summary>
    /// Lazy: each enumeration asks MissionBoard.Of for the boards again, in mission order.
    /// </summary>
    private static IEnumerable<MissionBoard> All() => Enumerable.Range(1, 80).Select(MissionBoard.Of);

    /// <summary>
    /// Counts missions, not blocks: mission 25 adds one to the key figure although it holds two
    /// keys.
    /// </summary>
    private static int MissionsWith(Func<Block_Type, bool> test) => All().Count(b => b.CellsOf(test).Any());

    [Fact]
    public void DisabledBlocksStandIn35Missions()
    {
        Assert.Equal(35, MissionsWith(k => k == Block_Type.btBlock_Disable));
    }

    [Fact]
    public void KeysAndLocksStandIn18MissionsAlwaysTogether()
    {
        Assert.Equal(18, MissionsWith(k => k == Block_Type.btBlock_Key));
        Assert.Equal(18, MissionsWith(k => k == Block_Type.btBlock_Lock));
        Assert.Equal(2, MissionBoard.Of(25).CellsOf(k => k == Block_Type.btBlock_Key).Count());
    }

    [Fact]
    public void TwentyThreeArrowsIn22MissionsUseEveryArrowKind()
    {
        Assert.Equal(22, MissionsWith(MissionBoard.IsArrow));
        // One arrow more than there are missions with arrows, so exactly one mission has two.
        Assert.Equal(23, All().Sum(b => b.CellsOf(MissionBoard.IsArrow).Count()));
        var kinds = All().SelectMany(b => b.CellsOf(MissionBoard.IsArrow).Select(p => b.KindOf(p.Row, p.Col))).ToHashSet();
        Assert.Equal(12, kinds.Count);
    }

    [Fact]
    public void MoreBlocksStandIn17MissionsInEachOfTheFourShapes()
    {
        Assert.Equal(17, MissionsWith(MissionBoard.IsMore));
        var kinds = All().SelectMany(b => b.CellsOf(MissionBoard.IsMore).Select(p => b.KindOf(p.Row, p.Col))).ToHashSet();
        Assert.DoesNotContain(Block_Type.btBlock_More_Up_Down, kinds);
        // The four shapes listed in DataGuaranteeTests use kinds 32 to 35 and 37 to 41, nine in
        // all.
        Assert.Equal(9, kinds.Count);
    }

    [Fact]
    public void EveryActiveCancelAndSwitchKindIsUsed()
    {
        var kinds = All().SelectMany(b => b.Blocks().Select(p => b.KindOf(p.Row, p.Col))).ToHashSet();
        // Steps through the enum by number, so each value between the two ends must appear on some
        // board, and a kind added in that range must be used as well.
        for (Block_Type k = Block_Type.btBlock_Active_Up; k <= Block_Type.btBlock_Switch_3; k++)
        {
            Assert.Contains(k, kinds);
        }
    }

    [Theory]
    [InlineData(71, 0, 1, 0)]
    [InlineData(72, 0, 1, 0)]
    [InlineData(73, 0, 1, 0)]
    [InlineData(74, 0, 1, 0)]
    [InlineData(75, 0, 1, 0)]
    [InlineData(76, 1, 1, 0)]
    [InlineData(77, 1, 1, 0)]
    [InlineData(78, 0, 1, 0)]
    [InlineData(79, 0, 1, 0)]
    [InlineData(80, 0, 1, 1)]
    public void SwitchLayoutsOfTheLastRun(int mission, int ones, int twos, int threes)
    {
        var b = MissionBoard.Of(mission);
        int Count(Block_Type k) => b.CellsOf(x => x == k).Count();
        Assert.Equal((ones, twos, threes), (Count(Block_Type.btBlock_Switch_1), Count(Block_Type.btBlock_Switch_2), Count(Block_Type.btBlock_Switch_3)));
    }

    [Fact]
    public void BlockCountsRunFromFourToSeventy()
    {
        int[] counts = All().Select(b => b.Blocks().Count()).ToArray();
        Assert.Equal(4, counts.Min());
        Assert.Equal(4, counts[0]);
        Assert.Equal(70, counts.Max());
        // Index 78 is mission 79. Mission 80 spans a wider area but has gaps, so it holds fewer
        // blocks.
        Assert.Equal(70, counts[78]);
        Assert.Equal(54, counts[79]);
    }
}
