/*
 * Run repeats one cycle: Sketch draws a board, MissionChecks and the fingerprint set filter it,
 * LevelSolver counts its solutions and Difficulty scores it. Sketch works on parallel grids of
 * kinds, colours and modes, which its helpers change in place. A helper only claims cells that are
 * still Kinds.Normal, so the order of placement decides which block gets a cell and nothing placed
 * earlier is overwritten. All chance comes from the one Random passed along, so adding, dropping
 * or reordering a draw changes the boards a seed gives.
 */
using Unbroken.Data;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Solver.Generating;

/// <summary>
/// Random candidate boards for the designer: a rectangle of the asked size placed where the game
/// draws it, a few holes, a start, and special blocks of one family laid out as the rules
/// expect. Boards that break a catalogue rule or have too many (or no) solutions are dropped;
/// the rest come back hardest first.
/// </summary>
internal static class Generator
{
    public static List<Candidate> Run(GenerateRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Run(request, new Random(request.Seed));
    }

    /// <summary>
    /// The same with the caller's random numbers, for boards that must come out alike on every
    /// machine and runtime (the mission of the day draws from its own generator).
    /// </summary>
    public static List<Candidate> Run(GenerateRequest request, Random random)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(random);
        // Parsed before the loop, so an unknown colour name throws before any board is drawn.
        int colour = GenerateRequest.ParseColour(request.Colour);
        int background = GenerateRequest.ParseColour(request.Background);
        var seen = new HashSet<string>();
        var found = new List<Candidate>();
        // Collects up to four times the asked number, so that the sort has a choice: a Count of 5
        // stops at 20 boards, or earlier when the tries run out.
        for (int attempt = 0; attempt < request.Tries && found.Count < request.Count * 4; attempt++)
        {
            Mission? m = Sketch(request, random, colour, background);
            // The order matters: a null sketch must be caught first, and only boards that pass the
            // checks enter the set. A board the solver later rejects stays in it, so the same
            // layout is not solved twice.
            if (m == null || MissionChecks.Check(m, catalogueRules: false).Count > 0 || !seen.Add(Fingerprint(m)))
            {
                continue;
            }

            // The cap is one above the limit, so that one solution too many shows: with
            // MaxSolutions 1 the search may count to 2, and a count of 2 is rejected. A search
            // that was not exhaustive is dropped as well, since its count proves no upper limit.
            // One solution is kept for DecisionPoints below.
            SolveReport report = LevelSolver.Solve(m, new SolveSettings { Cap = request.MaxSolutions + 1, KeepSolutions = 1, NodeBudget = request.NodeBudget });
            if (report.Status != SolveStatus.Solved || !report.Exhaustive || report.Count > request.MaxSolutions)
            {
                continue;
            }

            long effort = Difficulty.WeakEffort(m);
            int decisions = Difficulty.DecisionPoints(m, report.Solutions[0]);
            found.Add(new Candidate(m, report.Count, effort, decisions, Difficulty.Score(effort, decisions)));
        }

        // Equal scores keep the order they were found in, whatever the sort's own algorithm does.
        var order = new Dictionary<Candidate, int>(found.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < found.Count; i++)
        {
            order[found[i]] = i;
        }

        // Highest score first; the index breaks ties. The lookup goes by reference because
        // Candidate is a record and would otherwise be compared by value.
        found.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : order[a].CompareTo(order[b]));
        return found.Count > request.Count ? found[..request.Count] : found;
    }

    /// <summary>
    /// Returns null when the board has no place for a start or for the more group. Other blocks
    /// that find no cell are left out, and the board still goes on to the checks in Run.
    /// </summary>
    private static Mission? Sketch(GenerateRequest q, Random random, int colour, int background)
    {
        int[,] kinds = new int[Mission.GridRows, Mission.GridCols];
        int[,] colours = new int[Mission.GridRows, Mission.GridCols];
        int[,] modes = new int[Mission.GridRows, Mission.GridCols];
        int low = MissionLayout.LowestRow(q.Rows);
        int left = MissionLayout.LeftmostColumn(q.Cols);
        var cells = new List<(int R, int C)>();
        for (int r = low; r < low + q.Rows; r++)
        {
            for (int c = left; c < left + q.Cols; c++)
            {
                kinds[r, c] = Kinds.Normal;
                modes[r, c] = 1;
                cells.Add((r, c));
            }
        }

        // The same cell can be drawn twice, so Holes is an upper limit, not an exact count.
        for (int h = 0; h < q.Holes; h++)
        {
            (int r, int c) = cells[random.Next(cells.Count)];
            kinds[r, c] = 0;
            modes[r, c] = 0;
        }

        // First column of group 2. With 5 columns Next(3) gives 0 to 2, so group 1 has one to
        // three columns and group 2 at least two. The draw is made for every family, though only
        // switch boards use the result.
        int split = left + 1 + random.Next(Math.Max(1, q.Cols - 2));
        if (q.Family.Has(BlockFamily.Switch))
        {
            foreach ((int r, int c) in cells)
            {
                if (kinds[r, c] != 0 && c >= split)
                {
                    modes[r, c] = 2;
                }
            }
        }

        // The start must lie in group 1; if holes took all of that group, the sketch is given up.
        List<(int R, int C)> plain = Plain(kinds, modes, cells, 1);
        if (plain.Count == 0)
        {
            return null;
        }

        (int R, int C) start = plain[random.Next(plain.Count)];
        kinds[start.R, start.C] = Kinds.Start;

        // Blocks that come once a board: the door into group 2, the more group, the lock.
        if (q.Family.Has(BlockFamily.Switch))
        {
            PlaceDoor(kinds, cells, random, split);
        }

        if (q.Family.Has(BlockFamily.More))
        {
            // The shape is drawn once and only the anchor cell changes between the 30 attempts. A
            // shape that does not fit therefore drops the sketch instead of turning into another
            // one.
            int shape = random.Next(4);
            bool placed = false;
            for (int attempt = 0; attempt < 30 && !placed; attempt++)
            {
                (int r, int c) = Pick(kinds, modes, cells, random);
                placed = r > 0 && PlaceMore(kinds, r, c, shape);
            }

            if (!placed)
            {
                return null;
            }
        }

        if (q.Family.Has(BlockFamily.KeyLock))
        {
            // The lock goes first, so it gets the cell if only one plain cell is left.
            PlaceOne(kinds, modes, cells, random, Kinds.Lock);
            PlaceOne(kinds, modes, cells, random, Kinds.Key);
        }

        // The rest: single blocks of the chosen families, picked at random.
        var singles = new List<IReadOnlyList<Block_Type>>();
        // Collects the extra families that the chosen ones bring along. As a set it adds each just
        // once, even when several chosen families name it; one that was also chosen directly ends
        // up in singles twice and is drawn more often.
        Family also = Family.None;
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (q.Family.Has(d.Family))
            {
                if (d.GeneratorSingles.Count > 0)
                {
                    singles.Add(d.GeneratorSingles);
                }

                foreach (BlockFamily other in d.GeneratorAlso)
                {
                    also |= Family.Of(other);
                }
            }
        }

        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (also.Has(d.Family) && d.GeneratorSingles.Count > 0)
            {
                singles.Add(d.GeneratorSingles);
            }
        }

        for (int i = 0; i < q.Specials && singles.Count > 0; i++)
        {
            // Draws the family first and the kind second, so a family with many kinds is no
            // likelier than one with few. With lists of one and four kinds, the single kind has a
            // chance of 1/2 and each of the four 1/8.
            IReadOnlyList<Block_Type> family = singles[random.Next(singles.Count)];
            int kind = (int)(family.Count == 1 ? family[0] : family[random.Next(family.Count)]);
            PlaceOne(kinds, modes, cells, random, kind);
        }

        for (int r = 0; r < Mission.GridRows; r++)
        {
            for (int c = 0; c < Mission.GridCols; c++)
            {
                // Colour follows from kind and group: none for a hole, orange for group 2, the
                // asked colour for the rest.
                colours[r, c] = kinds[r, c] == 0 ? 0 : modes[r, c] == 2 ? (int)Color_Type.ctOrange : colour;
            }
        }

        return new Mission(0, kinds, colours, modes, q.Rows, q.Cols, background);
    }

    /// <summary>
    /// Draws among the plain cells of both groups. (0, 0) means that none is left; callers test for
    /// it with r &gt; 0, as field rows start at 1.
    /// </summary>
    private static (int R, int C) Pick(int[,] kinds, int[,] modes, List<(int R, int C)> cells, Random random)
    {
        List<(int R, int C)> plain = Plain(kinds, modes, cells, 0);
        return plain.Count == 0 ? (0, 0) : plain[random.Next(plain.Count)];
    }

    private static void PlaceOne(int[,] kinds, int[,] modes, List<(int R, int C)> cells, Random random, int kind)
    {
        (int r, int c) = Pick(kinds, modes, cells, random);
        if (r > 0)
        {
            kinds[r, c] = kind;
        }
    }

    /// <summary>
    /// Places nothing if no cell of the split column qualifies. Reading the column to the left
    /// stays within the board because split is at least one past its left edge.
    /// </summary>
    private static void PlaceDoor(int[,] kinds, List<(int R, int C)> cells, Random random, int split)
    {
        // A switch into group 2 on the first column of the group, with group 1 on its left.
        var door = new List<(int R, int C)>();
        foreach ((int R, int C) cell in cells)
        {
            if (cell.C == split && kinds[cell.R, cell.C] == Kinds.Normal && kinds[cell.R, cell.C - 1] != 0)
            {
                door.Add(cell);
            }
        }

        if (door.Count > 0)
        {
            (int r, int c) = door[random.Next(door.Count)];
            kinds[r, c] = (int)Block_Type.btBlock_Switch_2;
        }
    }

    /// <summary>
    /// Tries to lay the group with its lower left piece at (r, c); row offset 1 is the cell above,
    /// as rows count upwards. Every piece is tested before any is written, so a false result leaves
    /// the grid untouched and the caller can try another anchor.
    /// </summary>
    private static bool PlaceMore(int[,] kinds, int r, int c, int shape)
    {
        (int Dr, int Dc, int Kind)[] pieces = shape switch
        {
            0 => [(0, 0, (int)Block_Type.btBlock_More_Right), (0, 1, (int)Block_Type.btBlock_More_Left)],
            1 => [(0, 0, (int)Block_Type.btBlock_More_Up), (1, 0, (int)Block_Type.btBlock_More_Down)],
            2 => [(0, 0, (int)Block_Type.btBlock_More_Right), (0, 1, (int)Block_Type.btBlock_More_Left_Right), (0, 2, (int)Block_Type.btBlock_More_Left)],
            _ => [(0, 0, (int)Block_Type.btBlock_More_Up_Right), (0, 1, (int)Block_Type.btBlock_More_Up_Left), (1, 0, (int)Block_Type.btBlock_More_Down_Right), (1, 1, (int)Block_Type.btBlock_More_Down_Left)],
        };
        foreach ((int dr, int dc, int _) in pieces)
        {
            if (!Cells.OnField(r + dr, c + dc) || kinds[r + dr, c + dc] != Kinds.Normal)
            {
                return false;
            }
        }

        foreach ((int dr, int dc, int kind) in pieces)
        {
            kinds[r + dr, c + dc] = kind;
        }

        return true;
    }

    /// <summary>
    /// Lists cells without a hole, start or special block, in the order of cells; group 0 stands
    /// for any group.
    /// </summary>
    private static List<(int R, int C)> Plain(int[,] kinds, int[,] modes, List<(int R, int C)> cells, int group)
    {
        var list = new List<(int R, int C)>();
        foreach ((int r, int c) in cells)
        {
            if (kinds[r, c] == Kinds.Normal && (group == 0 || modes[r, c] == group))
            {
                list.Add((r, c));
            }
        }

        return list;
    }

    /// <summary>
    /// Writes two characters per field cell, kind then group, 156 in all. Colours can be left out
    /// because within one run they follow from these two.
    /// </summary>
    private static string Fingerprint(Mission m)
    {
        char[] chars = new char[Cells.Rows * Cells.Cols * 2];
        int i = 0;
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                chars[i++] = (char)('0' + m.Kinds[r, c]);
                chars[i++] = (char)('0' + m.Modes[r, c]);
            }
        }

        return new string(chars);
    }
}
