/*
 * Gathers, as lines of text, the rules one mission breaks. Check hands one list to three passes in
 * turn: the shape of the grids, the plan for the mission's number, then the special blocks. No
 * pass stops the next, and grid problems come first, which matters to a caller that shows just the
 * first entry. The last pass walks the field once, judging arrows, switches and targeting blocks
 * on the spot, and collecting keys, locks, more blocks and targeted cells for tests that need the
 * whole board. Nothing is kept between calls.
 */
using Unbroken.Data;
using Unbroken.Data.Checking;
using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Checking;

/// <summary>
/// The promises the catalogue makes to the rest of the game, checked on one mission: the shape
/// of its grids (<see cref="MissionGridRules"/>, which the mission text reader also holds every
/// mission to), its place in its run of ten, and the layouts the special blocks' rules rely on.
/// Each problem is one line a designer can act on.
/// </summary>
internal static class MissionChecks
{
    /// <summary>
    /// The problems of <paramref name="m"/>. With <paramref name="catalogueRules"/> off, the rules
    /// that tie a mission to its place in the catalogue (the plan of its run of ten, the
    /// position the game draws a board of its size at) are left out, for sketches and tests.
    /// </summary>
    public static List<string> Check(Mission m, bool catalogueRules = true)
    {
        ArgumentNullException.ThrowIfNull(m);
        var problems = new List<string>();
        CheckGrids(m, problems, catalogueRules);
        CheckRun(m, problems, catalogueRules);
        // Takes no flag: the layout rules hold for sketches and for boards read from a code as
        // much as for catalogue missions.
        CheckSpecials(m, problems);
        return problems;
    }

    /// <summary>The special family a kind belongs to, as a set of one (none for plain kinds).</summary>
    public static Family FamilyOf(int kind) => Family.Of(BlockFamilies.FamilyOf((Block_Type)kind));

    private static void CheckGrids(Mission m, List<string> problems, bool placement)
    {
        var found = new List<MissionProblem>();
        MissionGridRules.Check(new GameModeSetting(m.RowCount, m.ColCount, m.MapColor, m.Colours, m.Modes), new MapSetting(m.Kinds), placement, found);
        // The grid rules report structured problems; they become text here so that all three
        // passes can share one list.
        foreach (MissionProblem p in found)
        {
            problems.Add(p.ToString());
        }
    }

    private static void CheckRun(Mission m, List<string> problems, bool runRules)
    {
        // RunTable looks sizes up at number - 1, so a number outside 1 to 80 must stop here. A
        // mission read from a code is numbered 0 and would otherwise index at -1.
        if (!runRules || !RunTable.Known(m.Number))
        {
            return;
        }

        int n = m.Number;
        (int rows, int cols) = RunTable.Size(n);
        if (m.RowCount != rows || m.ColCount != cols)
        {
            problems.Add($"mission {n} is {rows}x{cols} in the catalogue plan, not {m.RowCount}x{m.ColCount}");
        }

        // The run is (n - 1) / 10, so missions 21 to 30 all give run 2 and background 12.
        if (m.MapColor != RunTable.Background(n))
        {
            problems.Add($"background colour {m.MapColor}, the run uses {RunTable.Background(n)}");
        }

        // Slot 0 is a filler so that a group number indexes directly. Mission 75 gives [0, 13, 2,
        // 0]: group 1 has colour 13, group 2 has colour 2, and group 3 is not used.
        int[] groupColours = RunTable.GroupColours(n);
        bool[] used = new bool[4];
        Family families = Family.None;
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                int kind = m.Kinds[r, c];
                int g = m.Modes[r, c];
                // Empty cells carry no group to check, and a group above 3 would index past the
                // four slots of used and groupColours.
                if (kind == 0 || g is < 1 or > 3)
                {
                    continue;
                }

                used[g] = true;
                families |= FamilyOf(kind);
                // Colour 0 marks a group the mission does not use. It is tested first so that such
                // a block gives one line, not a second about its colour.
                if (groupColours[g] == 0)
                {
                    problems.Add($"cell ({r},{c}) is in group {g}, which mission {n} does not use");
                }
                else if (m.Colours[r, c] != groupColours[g])
                {
                    problems.Add($"cell ({r},{c}) has colour {m.Colours[r, c]}; group {g} of mission {n} is coloured {groupColours[g]}");
                }
            }
        }

        // The reverse of the test above: each planned group needs at least one block. Mission 80
        // expects groups 1, 2 and 3, missions 71 to 79 groups 1 and 2, earlier ones group 1.
        foreach (int g in RunTable.Groups(n))
        {
            if (!used[g])
            {
                problems.Add($"mission {n} uses group {g}, but no block is in it");
            }
        }

        // What is left after masking out the allowed families is the excess. The complement also
        // sets bits that stand for no family, but the AND with the families found clears them.
        Family extra = families & ~RunTable.AllowedIn(n);
        if (extra != Family.None)
        {
            problems.Add($"mission {n} uses {extra}, which its run does not bring or mix in");
        }

        // Applies to missions 1, 11, 21 and so on. A run that brings no family has nothing to open
        // with, so it is passed over.
        if (RunTable.IsFirstOfRun(n) && !RunTable.IntroducedBy(n).IsNone && (families & RunTable.IntroducedBy(n)).IsNone)
        {
            problems.Add($"mission {n} opens the run of {RunTable.IntroducedBy(n)} blocks but holds none");
        }

        // Counted in a walk of its own because the loop above skips blocks whose group is outside
        // 1 to 3, and these still count as blocks.
        int blocks = 0;
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                blocks += m.Kinds[r, c] != 0 ? 1 : 0;
            }
        }

        // 0 means no fixed count, which leaves the range of 4 to 70, both ends included. Mission
        // 79 is 6x12, so its 70 blocks leave 2 of 72 cells empty.
        int plannedBlocks = n switch { 1 => 4, 79 => 70, 80 => 54, _ => 0 };
        if (plannedBlocks != 0 && blocks != plannedBlocks)
        {
            problems.Add($"mission {n} has {blocks} blocks; the plan gives it {plannedBlocks}");
        }
        else if (plannedBlocks == 0 && (blocks < 4 || blocks > 70))
        {
            problems.Add($"mission {n} has {blocks} blocks; missions hold 4 to 70");
        }

        // Compares with the field itself, not with RunTable.Size, so a change to the size table
        // alone cannot shrink the last mission unnoticed.
        if (n == RunTable.MissionCount && (m.RowCount != Cells.Rows || m.ColCount != Cells.Cols))
        {
            problems.Add("the last mission fills the whole 6x13 field");
        }
    }

    private static void CheckSpecials(Mission m, List<string> problems)
    {
        int keys = 0, locks = 0;
        // Each targeted cell, with the family of the blocks that target it.
        var targetOf = new Dictionary<(int, int), BlockFamily>();
        // The field order (row, column, kind) matters: CheckMoreGroup sorts these tuples and
        // compares them with its shapes item by item.
        var mores = new List<(int R, int C, int Kind)>();
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                int kind = m.Kinds[r, c];
                if (kind == Kinds.Key)
                {
                    keys++;
                }
                else if (kind == Kinds.Lock)
                {
                    locks++;
                }
                else if (Kinds.IsArrow(kind))
                {
                    CheckArrow(m, r, c, kind, problems);
                }
                else if (Kinds.IsMore(kind))
                {
                    mores.Add((r, c, kind));
                }
                else if (BlockFamilies.Of(BlockFamilies.FamilyOf((Block_Type)kind)).Targets is { } layout)
                {
                    CheckTargets(m, r, c, kind, layout, targetOf, problems);
                }
                else if (Kinds.IsSwitch(kind))
                {
                    CheckSwitch(m, r, c, kind, problems);
                }
            }
        }

        foreach (((int tr, int tc), BlockFamily family) in targetOf)
        {
            // The family here is the first to claim the cell, so a cell claimed twice is judged by
            // that family's layout. Targets cannot be null, because cells enter the map through
            // CheckTargets, which runs only for families that have a layout.
            if (m.Kinds[tr, tc] == Kinds.Start && !BlockFamilies.Of(family).Targets!.StartMayBeTarget)
            {
                problems.Add($"the start block ({tr},{tc}) is hidden by {Article(BlockFamilies.Of(family).Name)} block");
            }
        }

        // Waits for the end of the walk, since a lock may come after its key in scan order.
        if (keys > 0 && locks == 0)
        {
            problems.Add("keys without a lock");
        }

        // CheckMoreGroup reads the first entry, so it must not be given an empty list.
        if (mores.Count > 0)
        {
            CheckMoreGroup(mores, problems);
        }
    }

    // Where a block acts on its neighbours, they must hold blocks its rule can act on, and no cell
    // may be the target of two blocks of the family or of blocks of two families.
    private static void CheckTargets(Mission m, int r, int c, int kind, TargetLayout layout, Dictionary<(int, int), BlockFamily> targetOf, List<string> problems)
    {
        BlockFamily family = BlockFamilies.FamilyOf((Block_Type)kind);
        string name = BlockFamilies.Of(family).Name;
        // The offsets are a flat list of row step and column step pairs, hence the loop by two.
        // For a block at (3,4), the pair (1, 0) targets (4,4).
        ReadOnlySpan<sbyte> offsets = BlockFamilies.TargetOffsets((Block_Type)kind);
        for (int i = 0; i < offsets.Length; i += 2)
        {
            (int tr, int tc) = (r + offsets[i], c + offsets[i + 1]);
            // The field test must come first, as it guards the array read. Moving on keeps a cell
            // without a block out of targetOf.
            if (!Cells.OnField(tr, tc) || m.Kinds[tr, tc] == 0)
            {
                problems.Add($"{name} block ({r},{c}) targets ({tr},{tc}), which holds no block");
                continue;
            }

            int tk = m.Kinds[tr, tc];
            bool fits = false;
            foreach (BlockFamily allowed in layout.TargetFamilies)
            {
                fits |= BlockFamilies.FamilyOf((Block_Type)tk) == allowed;
            }

            // The start block needs the layout's explicit leave, even when its family is among
            // those allowed.
            if (!fits || (tk == Kinds.Start && !layout.StartMayBeTarget))
            {
                problems.Add($"{name} block ({r},{c}) targets ({tr},{tc}); targets must be {layout.TargetsMustBe}");
            }

            // TryAdd keeps the first claim, so a third block on the same cell is again reported
            // against the first.
            if (!targetOf.TryAdd((tr, tc), family))
            {
                // Ordering the two by enum value makes the message name them the same way round
                // whichever block was met first.
                BlockFamily other = targetOf[(tr, tc)];
                (BlockFamily first, BlockFamily second) = other < family ? (other, family) : (family, other);
                problems.Add(other == family
                    ? $"({tr},{tc}) is the target of two {name} blocks"
                    : $"({tr},{tc}) is the target of both {Article(BlockFamilies.Of(first).Name)} and {Article(BlockFamilies.Of(second).Name)} block");
            }
        }
    }

    /// <summary>
    /// Looks only at the first letter, in lower case, and needs a word that is not empty: "arrow"
    /// gives "an arrow", "lock" gives "a lock".
    /// </summary>
    private static string Article(string word) => ("aeiou".Contains(word[0], StringComparison.Ordinal) ? "an " : "a ") + word;

    /// <summary>
    /// The exit is the arrow's cell plus its exit step; the entry is the cell minus the move that
    /// enters it. An entry move of (0, 1) into an arrow at (3,4) thus comes from (3,3).
    /// </summary>
    private static void CheckArrow(Mission m, int r, int c, int kind, List<string> problems)
    {
        (int xr, int xc) = Kinds.ArrowExit(kind);
        (int er, int ec) = Kinds.ArrowEntryMove(kind);
        (int, int) exit = (r + xr, c + xc);
        (int, int) entry = (r - er, c - ec);
        if (!Cells.OnField(exit.Item1, exit.Item2) || m.Kinds[exit.Item1, exit.Item2] != Kinds.Normal)
        {
            problems.Add($"arrow ({r},{c}) must lead out into a plain block at ({exit.Item1},{exit.Item2})");
        }

        foreach ((int dr, int dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            (int, int) n = (r + dr, c + dc);
            // Leaves only the arrow's sides to test. The exit has been judged above, and this
            // method asks nothing of the entry cell.
            if (n == exit || n == entry || !Cells.OnField(n.Item1, n.Item2))
            {
                continue;
            }

            int k = m.Kinds[n.Item1, n.Item2];
            if (k != 0 && k != Kinds.Normal && k != Kinds.Disable)
            {
                problems.Add($"arrow ({r},{c}) has ({n.Item1},{n.Item2}) beside it; the sides of an arrow are plain, disabled or empty");
            }
        }
    }

    private static void CheckSwitch(Mission m, int r, int c, int kind, List<string> problems)
    {
        int own = m.Modes[r, c];
        (byte from, byte into) = Kinds.SwitchModes(kind);
        // The tests on a neighbour are independent, so one cell can give several lines: an arrow
        // in the switch's own group is reported both as an arrow and as a special block.
        foreach ((int dr, int dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            (int nr, int nc) = (r + dr, c + dc);
            if (!Cells.OnField(nr, nc) || m.Kinds[nr, nc] == 0)
            {
                continue;
            }

            int k = m.Kinds[nr, nc];
            int g = m.Modes[nr, nc];
            if (Kinds.IsArrow(k))
            {
                problems.Add($"switch ({r},{c}) has an arrow beside it at ({nr},{nc})");
            }

            if (Kinds.IsSwitch(k) && g != from)
            {
                // With the head on this switch only its old group is closed.
                problems.Add($"switch ({r},{c}) leads straight into the switch at ({nr},{nc})");
            }

            // A neighbour may be in the switch's own group or in the one it switches from. With
            // own 2 and from 1, a neighbour in group 3 is refused.
            if (!Kinds.IsSwitch(k) && g != own && g != from)
            {
                problems.Add($"switch ({r},{c}) joins group {from} to {into}, but ({nr},{nc}) beside it is in group {g}");
            }

            if (!Kinds.IsSwitch(k) && g == own && k != Kinds.Normal && k != Kinds.Disable)
            {
                // A step back onto a switch gives the groups back only when it comes from a plain block.
                problems.Add($"switch ({r},{c}) has the special block ({nr},{nc}) of its own group beside it; a step back from it onto the switch would not give back the groups");
            }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place by row, then column, so the first entry anchors the shapes.
    /// Each shape must list its cells in that same order: a square anchored at (2,3) reads (2,3),
    /// (2,4), (3,3), (3,4).
    /// </summary>
    private static void CheckMoreGroup(List<(int R, int C, int Kind)> mores, List<string> problems)
    {
        // The logic treats every more block of a board as one piece, so the pieces must make up
        // one of the drawn shapes.
        mores.Sort();
        (int r, int c, int _) = mores[0];
        (int, int, int)[][] shapes =
        [
            [(r, c, (int)Block_Type.btBlock_More_Right), (r, c + 1, (int)Block_Type.btBlock_More_Left)],
            [(r, c, (int)Block_Type.btBlock_More_Up), (r + 1, c, (int)Block_Type.btBlock_More_Down)],
            [(r, c, (int)Block_Type.btBlock_More_Right), (r, c + 1, (int)Block_Type.btBlock_More_Left_Right), (r, c + 2, (int)Block_Type.btBlock_More_Left)],
            [(r, c, (int)Block_Type.btBlock_More_Up_Right), (r, c + 1, (int)Block_Type.btBlock_More_Up_Left), (r + 1, c, (int)Block_Type.btBlock_More_Down_Right), (r + 1, c + 1, (int)Block_Type.btBlock_More_Down_Left)],
        ];
        foreach ((int, int, int)[] shape in shapes)
        {
            // Equal length also keeps the index into mores within range below.
            if (shape.Length != mores.Count)
            {
                continue;
            }

            bool match = true;
            for (int i = 0; i < shape.Length; i++)
            {
                // Compares place and kind together, so blocks in the right cells with the wrong
                // pieces do not match.
                match &= mores[i] == shape[i];
            }

            if (match)
            {
                return;
            }
        }

        // A lone more block ends here too, as do two separate pairs: their count of four is
        // compared with the square alone.
        problems.Add("the more blocks do not make one group (a pair side by side, a pair one above the other, a row of three or a 2x2 square)");
    }
}
