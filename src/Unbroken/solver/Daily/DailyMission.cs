using System.Globalization;
using Unbroken.Data;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Generating;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Solver.Daily;

/// <summary>
/// The mission of a day: a board made by the generator from the date alone, so every player
/// and every run gets the same one. The week sets how hard it is (Monday gentle, Sunday the
/// hardest, by the generator's score of the solver's effort); the families turn over from day to
/// day; every board has been solved before it is offered.
/// </summary>
/// <remarks>
/// What a date gives is fixed for good: changing anything here (the tables, the order of the
/// draws, the generator's sketching) changes past days, and the pinned boards in the tests say
/// so. Make such a change only on purpose.
/// </remarks>
public static class DailyMission
{
    /// <summary>The families a day brings first, in the order they turn over (each family's <see cref="BlockFamilyDescriptor.DailyTurn"/>).</summary>
    private static readonly BlockFamily[] Rotation = DailyRotation();

    // Per weekday, Monday first: board sizes from small to large, singles to place, holes, how
    // many solutions a board may have, and the band of scores the day's board should fall in.
    private static readonly Day[] Week =
    [
        new([(2, 4), (3, 3), (3, 4), (3, 5)], 1, 1, 6, 0, 7),
        new([(3, 4), (4, 4), (3, 5), (4, 5)], 2, 1, 6, 7, 9.5),
        new([(4, 4), (4, 5), (5, 5), (5, 6)], 2, 2, 6, 9.5, 12),
        new([(4, 5), (4, 6), (5, 5), (5, 6)], 3, 2, 6, 12, 14.5),
        new([(4, 6), (5, 5), (5, 6), (5, 7)], 3, 2, 6, 14.5, 17),
        new([(5, 6), (5, 7), (6, 6), (6, 7)], 4, 3, 6, 17, 20),
        new([(5, 7), (6, 7), (6, 8), (6, 9)], 4, 3, 6, 20, double.MaxValue),
    ];

    private const int Rounds = 10;
    private const int FirstFamilyOnlyFrom = 6;
    private const int TriesPerRound = 2000;

    /// <summary>The key of a day's mission in the export format: "Daily_" and the date as yyyy-MM-dd.</summary>
    public static string Key(DateOnly date) => "Daily_" + DateText(date);

    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A date written as yyyy-MM-dd, or false.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The mission of <paramref name="date"/>. Takes a fraction of a second: call it off the frame loop.</summary>
    public static DailyBoard Make(DateOnly date)
    {
        var random = new SplitMixRandom(0x556E62726F6B656EUL ^ (ulong)date.DayNumber * 0x9E3779B97F4A7C15UL);
        Day day = Week[((int)date.DayOfWeek + 6) % 7];
        BlockFamily brought = Rotation[(date.DayNumber + date.DayNumber / 7) % Rotation.Length];
        var first = Family.Of(brought);
        Family families = first;
        if (day.Singles >= 3)
        {
            // Later in the week a second family joins the first, one that the first's own run mixes in.
            Family mixable = RunTable.AllowedIn(Run(brought) * 10 + 1);
            var choices = new List<BlockFamily>();
            foreach (BlockFamily f in Rotation)
            {
                if (f != brought && f != BlockFamily.Disabled && mixable.Has(f))
                {
                    choices.Add(f);
                }
            }

            if (choices.Count > 0)
            {
                families |= Family.Of(choices[random.Next(choices.Count)]);
            }
        }

        (int background, int colour) = Colours(brought);
        Candidate? best = null;
        double bestMiss = double.MaxValue;
        int size = random.Next(day.Sizes.Length);
        int extra = 0;
        for (int round = 0; round < Rounds && bestMiss > 0; round++)
        {
            // Late rounds give up the second family: a board of the first alone is better than none.
            Family asked = round < FirstFamilyOnlyFrom ? families : first;
            (int rows, int cols) = day.Sizes[size];
            GenerateRequest request = Request(rows, cols, asked, day.Singles + extra, day.Holes, day.MaxSolutions, background, colour);
            double hardest = double.NaN, easiest = double.NaN;
            foreach (Candidate c in Generator.Run(request, random))
            {
                if (!HasSpecial(c.Mission))
                {
                    continue;
                }

                hardest = double.IsNaN(hardest) ? c.Score : Math.Max(hardest, c.Score);
                easiest = double.IsNaN(easiest) ? c.Score : Math.Min(easiest, c.Score);
                double miss = c.Score < day.Low ? day.Low - c.Score : c.Score >= day.High ? c.Score - day.High + 0.05 : 0;
                if (miss < bestMiss)
                {
                    best = c;
                    bestMiss = miss;
                }
            }

            // Too easy: a larger board next, then more special blocks; too hard: a smaller one;
            // none at all: the same again with the next numbers.
            if (hardest < day.Low)
            {
                if (size < day.Sizes.Length - 1)
                {
                    size++;
                }
                else if (extra < 2)
                {
                    extra++;
                }
            }
            else if (easiest >= day.High && size > 0)
            {
                size--;
            }
        }

        // A day always has a board, even one that misses its band: the plainest request of its family.
        for (int i = 0; best == null && i < 2; i++)
        {
            Family plain = i == 0 ? first : Family.Of(BlockFamily.Disabled);
            foreach (Candidate c in Generator.Run(Request(3, 4, plain, 1, 0, 100, background, colour), random))
            {
                if (HasSpecial(c.Mission))
                {
                    best = c;
                    break;
                }
            }
        }

        if (best == null)
        {
            throw new InvalidOperationException($"no board could be made for {DateText(date)}");
        }

        // The generator has solved it already; this is the promise made to the player, kept on the board itself.
        SolveReport proof = LevelSolver.Solve(best.Mission, new SolveSettings { Cap = 1, KeepSolutions = 1, NodeBudget = 2_000_000 });
        if (proof.Status != SolveStatus.Solved)
        {
            throw new InvalidOperationException($"the board made for {DateText(date)} did not solve");
        }

        return new DailyBoard(date, best.Mission, best.Score, proof.Solutions[0]);
    }

    private static GenerateRequest Request(int rows, int cols, Family family, int singles, int holes, int maxSolutions, int background, int colour) => new()
    {
        Rows = rows,
        Cols = cols,
        Family = family,
        Specials = singles,
        Holes = holes,
        Count = 40,
        MaxSolutions = maxSolutions,
        Tries = TriesPerRound,
        NodeBudget = 500_000,
        Background = ColourName(background),
        Colour = ColourName(colour),
    };

    private static bool HasSpecial(Mission m)
    {
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                if (Kinds.IsSpecial(m.Kinds[r, c]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A day dresses in the colours of the run that brings its first family.
    private static (int Background, int Colour) Colours(BlockFamily brought)
    {
        int mission = Run(brought) * 10 + 1;
        return (RunTable.Background(mission), RunTable.GroupColours(mission)[1]);
    }

    private static int Run(BlockFamily family) => Math.Max(0, BlockFamilies.Of(family).Run);

    private static string ColourName(int colour) => ((Color_Type)colour).ToString()[2..];

    private sealed record Day((int Rows, int Cols)[] Sizes, int Singles, int Holes, int MaxSolutions, double Low, double High);

    private static BlockFamily[] DailyRotation()
    {
        var turns = new List<BlockFamilyDescriptor>();
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (d.DailyTurn >= 0)
            {
                turns.Add(d);
            }
        }

        turns.Sort(static (a, b) => a.DailyTurn.CompareTo(b.DailyTurn));
        var rotation = new BlockFamily[turns.Count];
        for (int i = 0; i < rotation.Length; i++)
        {
            rotation[i] = turns[i].Family;
        }

        return rotation;
    }
}
