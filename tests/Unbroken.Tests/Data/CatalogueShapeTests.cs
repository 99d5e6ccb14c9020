/*
 * Checks the structural rules that hold across the catalogue, running most tests once for each
 * mission number from 1 to 80. Expected values come from two tables, one indexed by mission and
 * one by run of ten, and the boards are read through MissionBoard. Kind, colour, group and header
 * are stored separately, so much of the work is showing that they agree. Rows count upward from
 * the bottom, and blocks may stand in rows 1 to 6 and columns 1 to 13.
 */
using Unbroken.Data;

namespace Unbroken.Tests.Data;

/// <summary>What every mission of the catalogue keeps, checked without playing it.</summary>
public class CatalogueShapeTests
{
    /// <summary>
    /// Indexed by mission - 1, with ten entries to a line: mission 25 is the fifth entry of the
    /// third line, (5, 5). Inserting an entry would shift every mission after it.
    /// </summary>
    private static readonly (int Rows, int Cols)[] Sizes =
    [
        (1, 4), (3, 3), (3, 4), (4, 4), (4, 4), (4, 4), (4, 4), (4, 4), (4, 5), (4, 8),
        (4, 3), (4, 4), (3, 6), (4, 5), (4, 5), (4, 5), (5, 5), (5, 5), (5, 5), (6, 6),
        (3, 3), (3, 5), (4, 5), (5, 5), (5, 5), (5, 6), (5, 6), (5, 6), (5, 6), (5, 6),
        (2, 3), (5, 5), (5, 5), (5, 6), (5, 6), (5, 7), (5, 7), (5, 7), (5, 7), (5, 7),
        (3, 4), (4, 5), (5, 6), (5, 7), (5, 7), (5, 8), (5, 8), (5, 8), (5, 8), (5, 8),
        (3, 3), (3, 4), (4, 5), (5, 7), (5, 8), (5, 8), (6, 6), (6, 6), (6, 6), (6, 6),
        (5, 3), (5, 5), (5, 8), (6, 6), (6, 6), (6, 7), (6, 7), (6, 7), (6, 7), (6, 7),
        (3, 4), (4, 6), (4, 10), (5, 10), (5, 12), (6, 8), (6, 8), (6, 11), (6, 12), (6, 13),
    ];

    // Background and block colour of each run of ten.
    private static readonly (Color_Type Background, Color_Type Blocks)[] RunColours =
    [
        (Color_Type.ctClaret, Color_Type.ctGreen),
        (Color_Type.ctBlueCharacterRed, Color_Type.ctTibetanGreen),
        (Color_Type.ctDarkBlue, Color_Type.ctOrange),
        (Color_Type.ctClaret, Color_Type.ctGreen),
        (Color_Type.ctGreenGreen, Color_Type.ctLuxuryGold),
        (Color_Type.ctDeepBlue, Color_Type.ctSkyBlue),
        (Color_Type.ctExtremeDarkBlue, Color_Type.ctSkyBlue),
        (Color_Type.ctExtremeDarkBlue, Color_Type.ctGreen),
    ];

    /// <summary>
    /// DataGuaranteeTests takes its mission numbers from here too, so a change of range reaches
    /// both classes.
    /// </summary>
    public static TheoryData<int> Missions()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 80; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void GridsAgreeAndOuterLinesStayEmpty(int mission)
    {
        var b = MissionBoard.Of(mission);
        for (int r = 0; r < 7; r++)
        {
            for (int c = 0; c < 15; c++)
            {
                // Zero means empty in all three grids, so a colour or group left behind on an
                // empty cell fails as surely as a missing one.
                bool hasBlock = b.Kind(r, c) != 0;
                Assert.Equal(hasBlock, b.Colour(r, c) != 0);
                Assert.Equal(hasBlock, b.Group(r, c) != 0);
                // Row 6 is absent from this test because it belongs to the field; only row 0 and
                // columns 0 and 14 form the empty border.
                if (r == 0 || c == 0 || c == 14)
                {
                    Assert.False(hasBlock, $"cell ({r}, {c}) lies outside the field");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void ExactlyOneStartInGroupOne(int mission)
    {
        var b = MissionBoard.Of(mission);
        // Start blocks are searched for over the whole board, so a second one fails even in
        // another group.
        var starts = b.CellsOf(k => k == Block_Type.btBlock_Start).ToList();
        (int Row, int Col) start = Assert.Single(starts);
        Assert.Equal(1, b.Group(start.Row, start.Col));
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void SizeIsTheListedOneAndTheBoardSitsCentred(int mission)
    {
        var b = MissionBoard.Of(mission);
        (int rows, int cols) = Sizes[mission - 1];
        Assert.Equal((rows, cols), (b.Mode.rowCount, b.Mode.colCount));
        var cells = b.Blocks().ToList();
        // The extent is measured from the blocks themselves, then compared with the table, which
        // the header has already had to match.
        int lowRow = cells.Min(p => p.Row);
        int highRow = cells.Max(p => p.Row);
        int leftCol = cells.Min(p => p.Col);
        int rightCol = cells.Max(p => p.Col);
        Assert.Equal(rows, highRow - lowRow + 1);
        Assert.Equal(cols, rightCol - leftCol + 1);

        // Doubled centre lines: even row counts centre on 3.5, odd on 3; columns on 7.5 and 7.
        Assert.Equal(rows % 2 == 0 ? 7 : 6, lowRow + highRow);
        // Mission 1 is four columns wide and runs from column 6 to 9, giving 15. Comparing the sum
        // avoids halves.
        Assert.Equal(cols % 2 == 0 ? 15 : 14, leftCol + rightCol);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void GroupsAndColoursFollowTheRun(int mission)
    {
        var b = MissionBoard.Of(mission);
        (Color_Type Background, Color_Type Blocks) run = RunColours[(mission - 1) / 10];
        // Subtracting one before dividing keeps mission 10 in run 0 and starts run 1 at mission
        // 11.
        Assert.Equal((int)run.Background, b.Mode.mapColor);
        var expected = new Dictionary<int, Color_Type>();
        // Missions up to 70 have a single group, 71 to 79 have two and 80 has three. Mission 70
        // departs from its run's block colour.
        if (mission <= 70)
        {
            expected[1] = mission == 70 ? Color_Type.ctOrangeRed : run.Blocks;
        }
        else if (mission < 80)
        {
            // Mission 75 swaps the two colours that its neighbours use.
            expected[1] = mission == 75 ? Color_Type.ctOrange : Color_Type.ctGreen;
            expected[2] = mission == 75 ? Color_Type.ctGreen : Color_Type.ctOrange;
        }
        else
        {
            expected[1] = Color_Type.ctGreen;
            expected[2] = Color_Type.ctRed;
            expected[3] = Color_Type.ctOrange;
        }

        var groups = new HashSet<int>();
        foreach ((int r, int c) in b.Blocks())
        {
            int g = b.Group(r, c);
            groups.Add(g);
            Assert.True(expected.ContainsKey(g), $"group {g} at ({r}, {c})");
            Assert.Equal((int)expected[g], b.Colour(r, c));
        }

        // The loop refuses groups that are not expected; this refuses expected groups that never
        // appear. Both sides are sorted because a set promises no order.
        Assert.Equal(expected.Keys.Order(), groups.Order());
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void OnlyKindsThatMayStandInAMissionAreUsed(int mission)
    {
        var b = MissionBoard.Of(mission);
        foreach ((int r, int c) in b.Blocks())
        {
            int k = b.Kind(r, c);
            // In a pattern "and" binds tighter than "or", so the first part is the range 3 to 13
            // and the rest are single numbers or open ends. Kinds 1, 2 and 14 pass.
            Assert.False(k is >= 3 and <= 13 or 17 or 30 or 31 or 36 or < 0 or > 63, $"kind {k} at ({r}, {c})");
        }

        int locks = b.CellsOf(k => k == Block_Type.btBlock_Lock).Count();
        int keys = b.CellsOf(k => k == Block_Type.btBlock_Key).Count();
        Assert.InRange(locks, 0, 1);
        // One lock may go with several keys, but neither may stand without the other.
        Assert.Equal(locks == 1, keys > 0);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void SwitchesStandInTheGroupTheyLeadInto(int mission)
    {
        var b = MissionBoard.Of(mission);
        foreach ((int r, int c) in b.CellsOf(MissionBoard.IsSwitch))
        {
            // A switch's number is its group: Switch_1 must stand in group 1, Switch_2 in group 2
            // and Switch_3 in group 3.
            Assert.Equal(b.Kind(r, c) - (int)Block_Type.btBlock_Switch_1 + 1, b.Group(r, c));
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void EachRunUsesOnlyItsOwnAndTheListedEarlierFamilies(int mission)
    {
        // Not a running total of earlier families: missions 51 to 60, for example, leave out
        // Disabled although the run before allows it.
        Family allowed = ((mission - 1) / 10) switch
        {
            0 => Family.None,
            1 => Family.Disabled,
            2 => Family.KeyLock | Family.Disabled,
            3 => Family.Arrow | Family.Disabled,
            4 => Family.More | Family.Disabled | Family.Arrow | Family.KeyLock,
            5 => Family.Active | Family.Arrow | Family.More | Family.KeyLock,
            6 => Family.Cancel | Family.KeyLock | Family.Disabled | Family.Arrow | Family.More,
            _ => Family.Switch | Family.Disabled | Family.More | Family.Arrow,
        };
        Family used = MissionBoard.Of(mission).Families();
        // Masking out the allowed flags leaves only forbidden ones, so None means that the mission
        // stays within its list.
        Assert.Equal(Family.None, used & ~allowed);

        // The first mission of a run introduces the run's family.
        Family introduced = ((mission - 1) / 10) switch
        {
            0 => Family.None,
            1 => Family.Disabled,
            2 => Family.KeyLock,
            3 => Family.Arrow,
            4 => Family.More,
            5 => Family.Active,
            6 => Family.Cancel,
            _ => Family.Switch,
        };
        // Missions 11, 21 and so on must show the new family at once. For mission 1 the family is
        // None and the check holds trivially.
        if (mission % 10 == 1)
        {
            Assert.Equal(introduced, used & introduced);
        }
    }

    [Fact]
    public void TheLargestBoardFillsTheWholeField()
    {
        var b = MissionBoard.Of(80);
        var cells = b.Blocks().ToList();
        // Only the outer limits are compared; the area within them need not be full.
        Assert.Equal((1, 6, 1, 13), (cells.Min(p => p.Row), cells.Max(p => p.Row), cells.Min(p => p.Col), cells.Max(p => p.Col)));
    }
}
