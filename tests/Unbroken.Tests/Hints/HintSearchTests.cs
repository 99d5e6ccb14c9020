using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;
using Unbroken.Tests.Levels;

namespace Unbroken.Tests.Hints;

/// <summary>The hint's answer on the rules model: the three cases, and following hints passes.</summary>
public class HintSearchTests
{
    // Small boards; where the way on is unique the test names it, elsewhere (null) it checks
    // that the blocks shown can be drawn and a passing stroke goes on after them.
    public static TheoryData<string, string[], int[][], int[]?, int[][]?> DrawnBoards => new()
    {
        { "no stroke", ["S o o o"], [], null, [[1, 1], [1, 2], [1, 3], [1, 4]] },
        { "no stroke, several ways", ["o o o", "S o o"], [], null, null },

        // Two rows: once the stroke has turned right it must run along the bottom.
        { "a stroke that can pass", ["o o o", "S o o"], [[1, 1], [1, 2]], null, [[1, 3], [2, 3], [2, 2]] },
        { "a stroke that cannot", ["o o o", "S o o"], [[1, 1], [1, 2], [2, 2], [2, 1]], [1, 2], [[1, 3], [2, 3], [2, 2]] },

        // From the middle of the bottom row the stroke must take a corner first.
        { "too far to save: back to the start", ["o o o", "o S o"], [[1, 2], [2, 2], [2, 1]], [1, 2], null },

        // The lock opens only with the key on the stroke: up first strands the key behind it.
        { "the key before the lock", ["o L", "S K"], [], null, [[1, 1], [1, 2], [2, 2], [2, 1]] },

        // The arrow is entered only moving right, so the stroke must come to it from the left.
        { "an arrow taken the wrong way round", ["o o o", "S aR o"], [[1, 1], [2, 1], [2, 2]], [1, 1], [[1, 2], [1, 3], [2, 3]] },

        // The switch is the only door into group 2, and the old group closes behind it.
        { "group 1 before the switch", ["o o W2/2 o/2", "S o o o/2"], [[1, 1], [1, 2], [1, 3]], [1, 1], [[2, 1], [2, 2], [1, 2]] },

        // The cancel block takes its arms out of play, so the stroke runs straight up.
        { "the cancel block's arms", [". o .", "o -LR o", ". S ."], [[1, 2]], null, [[2, 2], [3, 2]] },
    };

    [Theory]
    [MemberData(nameof(DrawnBoards))]
    public void AHintOnADrawnBoardNamesTheWay(string name, string[] rows, int[][] stroke, int[]? stepBackTo, int[][]? next)
    {
        var board = new Board(TestBoards.Parse(rows));
        int[] cells = Cells(stroke);

        HintAnswer answer = HintSearch.Find(board, cells.Length == 0 ? default : Live(board, cells), cells);

        Assert.True(answer.Status == HintStatus.Ready, name);
        int back = stepBackTo is null ? Board.NoCell : Solver.Rules.Cells.Index(stepBackTo[0], stepBackTo[1]);
        Assert.Equal(back, answer.StepBackTo);
        if (next is not null)
        {
            Assert.Equal(Cells(next), answer.Next);
            return;
        }

        // The way on starts from the block stepped back to, the stroke's end, or the start.
        int from = back != Board.NoCell ? Array.IndexOf(cells, back) + 1 : cells.Length;
        PlayState begun = cells.Length == 0 ? Play.Begin(board) : Live(board, cells.AsSpan(0, from).ToArray());
        AssertLeadsOn(board, begun, cells.Length == 0 ? answer.Next.AsSpan(1) : answer.Next, name);
    }

    public static TheoryData<int, string> SpecialMissions => new()
    {
        { 25, "two keys and a lock" },
        { 33, "arrows" },
        { 45, "a more group" },
        { 58, "active blocks and an arrow" },
        { 52, "an active block hiding an arrow and another active block" },
        { 64, "cancel blocks" },
        { 76, "two switches" },
        { 80, "three groups" },
    };

    [Theory]
    [MemberData(nameof(SpecialMissions))]
    public void OnMissionsWithSpecialsEveryCaseGivesATrueWayOn(int mission, string what)
    {
        var board = new Board(Mission.FromCatalogue(mission));
        int[] solution = FirstSolution(board);
        var random = new Random(mission);

        // No stroke: the start block and the first three blocks of a passing stroke.
        HintAnswer fromStart = HintSearch.Find(board, default, []);
        Assert.True(fromStart.Status == HintStatus.Ready, what);
        Assert.Equal(board.Start, fromStart.Next[0]);
        Assert.Equal(4, fromStart.Next.Length);
        AssertLeadsOn(board, Play.Begin(board), fromStart.Next.AsSpan(1), what);

        // Part of a passing stroke: it can go on from its end.
        int[] part = solution.AsSpan(0, solution.Length / 2).ToArray();
        HintAnswer goOn = HintSearch.Find(board, Live(board, part), part);
        Assert.Equal(Board.NoCell, goOn.StepBackTo);
        AssertLeadsOn(board, Live(board, part), goOn.Next, what);

        // A wrong turn: back to the last block from which some stroke passes.
        (int[]? wrong, int lastGood) = WrongTurn(board, solution, random);
        HintAnswer back = HintSearch.Find(board, Live(board, wrong), wrong);
        Assert.True(back.Status == HintStatus.Ready, what);
        Assert.Equal(wrong[lastGood], back.StepBackTo);
        AssertLeadsOn(board, Live(board, wrong.AsSpan(0, lastGood + 1).ToArray()), back.Next, what);
    }

    /// <summary>
    /// The promise: from random strokes (steps back included) on every mission, doing only what
    /// the hints say passes the mission.
    /// </summary>
    [Fact]
    public void FollowingOnlyTheHintsPassesEveryMissionFromRandomStrokes()
    {
        var failures = new List<string>();
        for (int mission = 1; mission <= 80; mission++)
        {
            var board = new Board(Mission.FromCatalogue(mission));
            var random = new Random(1000 + mission);
            for (int trial = 0; trial < 12; trial++)
            {
                (PlayState s, List<int>? stroke) = RandomStroke(board, random, random.Next(0, board.BlockList.Length));
                string? fault = FollowHints(board, s, stroke);
                if (fault is not null)
                {
                    failures.Add($"mission {mission}, trial {trial}: {fault}");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void ASearchOutOfBudgetSaysSoAndNamesNoBlock()
    {
        var board = new Board(Mission.FromCatalogue(79));

        HintAnswer answer = HintSearch.Find(board, default, [], budget: 3);

        Assert.Equal(HintStatus.OutOfBudget, answer.Status);
        Assert.Empty(answer.Next);
        Assert.Equal(Board.NoCell, answer.StepBackTo);
    }

    [Fact]
    public void ABoardTheRulesWouldNotReachGetsNoHint()
    {
        var board = new Board(TestBoards.Parse("o o o", "S o o"));
        int[] stroke = [Solver.Rules.Cells.Index(1, 1), Solver.Rules.Cells.Index(1, 2)];
        PlayState live = Live(board, stroke);
        live.Set(Solver.Rules.Cells.Index(2, 3), CellState.Disabled);

        Assert.Equal(HintStatus.NoWay, HintSearch.Find(board, live, stroke).Status);
    }

    /// <summary>Follows hints from a board until it is complete; null when that works.</summary>
    internal static string? FollowHints(Board board, PlayState s, List<int> stroke)
    {
        for (int ask = 0; ask < 200; ask++)
        {
            if (s.IsComplete)
            {
                return null;
            }

            HintAnswer answer = stroke.Count == 0 ? HintSearch.Find(board, default, []) : HintSearch.Find(board, s, stroke.ToArray());
            if (answer.Status != HintStatus.Ready || answer.Next.Length == 0)
            {
                return $"asked at {Describe(stroke)}: {answer.Status} with {answer.Next.Length} blocks";
            }

            Span<int> next = answer.Next.AsSpan();
            if (stroke.Count == 0)
            {
                if (next[0] != board.Start)
                {
                    return "the hint from no stroke does not begin on the start block";
                }

                s = Play.Begin(board);
                stroke.Add(board.Start);
                next = next[1..];
            }

            if (answer.StepBackTo != Board.NoCell)
            {
                if (!stroke.Contains(answer.StepBackTo))
                {
                    return $"step back to {Solver.Rules.Cells.Name(answer.StepBackTo)}, which is not on {Describe(stroke)}";
                }

                while (s.Head != answer.StepBackTo)
                {
                    int back = Play.BackTarget(board, s);
                    if (back != stroke[^2])
                    {
                        return $"cannot step back from {Solver.Rules.Cells.Name(s.Head)}";
                    }

                    Play.Back(board, ref s, back);
                    stroke.RemoveAt(stroke.Count - 1);
                }
            }

            foreach (int cell in next)
            {
                if (s.IsComplete || !Solver.Rules.Cells.Has(Play.Moves(board, s), cell))
                {
                    return $"the hint's block {Solver.Rules.Cells.Name(cell)} cannot be drawn after {Describe(stroke)}";
                }

                Play.Forward(board, ref s, cell);
                stroke.Add(cell);
            }
        }

        return "the hints never finished the board";
    }

    /// <summary>A random stroke: steps forward, now and then a step back; may end anywhere, even stuck.</summary>
    internal static (PlayState State, List<int> Stroke) RandomStroke(Board board, Random random, int steps, List<int>? heads = null)
    {
        PlayState s = Play.Begin(board);
        var stroke = new List<int> { board.Start };
        for (int i = 0; i < steps && !s.IsComplete; i++)
        {
            UInt128 moves = Play.Moves(board, s);
            int back = Play.BackTarget(board, s);
            if (back != Board.NoCell && (moves == UInt128.Zero || random.Next(5) == 0))
            {
                Play.Back(board, ref s, back);
                stroke.RemoveAt(stroke.Count - 1);
                heads?.Add(back);
                continue;
            }

            if (moves == UInt128.Zero)
            {
                break;
            }

            int pick = random.Next(Solver.Rules.Cells.PopCount(moves));
            for (UInt128 m = moves; m != UInt128.Zero; m &= m - UInt128.One)
            {
                if (pick-- == 0)
                {
                    int cell = Solver.Rules.Cells.First(m);
                    Play.Forward(board, ref s, cell);
                    stroke.Add(cell);
                    heads?.Add(cell);
                    break;
                }
            }
        }

        // One in four strokes is lifted: the board as it is with no stroke.
        return random.Next(4) == 0 ? (default, []) : (s, stroke);
    }

    private static PlayState Live(Board board, int[] stroke)
    {
        PlayState s = Play.Begin(board);
        for (int i = 1; i < stroke.Length; i++)
        {
            Assert.True(Solver.Rules.Cells.Has(Play.Moves(board, s), stroke[i]), "the test's stroke is drawable");
            Play.Forward(board, ref s, stroke[i]);
        }

        return s;
    }

    private static int[] Cells(int[][] cells) => Array.ConvertAll(cells, c => Solver.Rules.Cells.Index(c[0], c[1]));

    internal static int[] FirstSolution(Board board)
    {
        int[]? way = new StrokeSearch(board, new SolveSettings { Cap = 1, KeepSolutions = 1 }).Continue(Play.Begin(board));
        Assert.NotNull(way);
        return way;
    }

    private static bool CanPass(Board board, in PlayState s) =>
        s.IsComplete || new StrokeSearch(board, new SolveSettings { Cap = 1, KeepSolutions = 1 }).Continue(s) is not null;

    // Draws the hint's blocks and checks that a passing stroke still exists after them.
    private static void AssertLeadsOn(Board board, PlayState s, ReadOnlySpan<int> next, string what)
    {
        Assert.True(next.Length > 0, what);
        foreach (int cell in next)
        {
            Assert.True(!s.IsComplete && Solver.Rules.Cells.Has(Play.Moves(board, s), cell), what + ": the hint's block can be drawn");
            Play.Forward(board, ref s, cell);
        }

        Assert.True(CanPass(board, s), what + ": a passing stroke goes on after the hint");
    }

    // A prefix of the solution and one step off it after which no stroke passes; the index of the
    // last stroke block from which one still does, found by asking the search at every block.
    internal static (int[] Stroke, int LastGood) WrongTurn(Board board, int[] solution, Random random)
    {
        for (int tries = 0; tries < 500; tries++)
        {
            int k = random.Next(1, solution.Length - 1);
            PlayState s = Live(board, solution.AsSpan(0, k).ToArray());
            UInt128 moves = Play.Moves(board, s) & ~Solver.Rules.Cells.Bit(solution[k]);
            if (moves == UInt128.Zero)
            {
                continue;
            }

            int off = Solver.Rules.Cells.First(moves);
            int[] stroke = solution.AsSpan(0, k).ToArray().Append(off).ToArray();
            PlayState dead = Live(board, stroke);
            if (CanPass(board, dead))
            {
                continue;
            }

            for (int last = stroke.Length - 2; last >= 0; last--)
            {
                if (CanPass(board, Live(board, stroke.AsSpan(0, last + 1).ToArray())))
                {
                    return (stroke, last);
                }
            }
        }

        throw new InvalidOperationException("no wrong turn found");
    }

    private static string Describe(List<int> stroke) => string.Join(" ", stroke.ConvertAll(Solver.Rules.Cells.Name));
}
