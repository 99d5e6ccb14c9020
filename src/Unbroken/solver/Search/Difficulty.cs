using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>
/// How hard a mission feels. Two measures: the effort of a deliberately weak, human-like
/// solver (it tries moves in a fixed order, looks one step ahead only to avoid stranding a
/// neighbouring cell, remembers nothing), and the decision points of a solution: the steps
/// where more than one move still leads somewhere.
/// </summary>
public static class Difficulty
{
    /// <summary>Nodes the weak solver may spend before it counts as lost.</summary>
    public const long WeakBudget = 200_000;

    /// <summary>Steps the weak solver needed to find a solution, or -1 when it gave up.</summary>
    public static long WeakEffort(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var board = new Board(mission);
        if (board.Start == Board.NoCell)
        {
            return -1;
        }

        long nodes = 0;
        bool found = Weak(board, new Feasibility(board), Play.Begin(board), ref nodes);
        return found ? nodes : -1;
    }

    /// <summary>Steps of <paramref name="solution"/> where more than one move could still finish the board.</summary>
    public static int DecisionPoints(Mission mission, IReadOnlyList<(int Row, int Col)> solution)
    {
        ArgumentNullException.ThrowIfNull(mission);
        ArgumentNullException.ThrowIfNull(solution);
        var board = new Board(mission);
        var feasibility = new Feasibility(board);
        PlayState s = Play.Begin(board);
        int decisions = 0;
        for (int i = 1; i < solution.Count; i++)
        {
            int live = 0;
            for (UInt128 moves = Play.Moves(board, s); moves != UInt128.Zero; moves &= moves - UInt128.One)
            {
                PlayState child = s;
                Play.Forward(board, ref child, Cells.First(moves));
                if (child.IsComplete || !board.StrokeStaysSimple || feasibility.CanFinish(child))
                {
                    live++;
                }
            }

            if (live > 1)
            {
                decisions++;
            }

            Play.Forward(board, ref s, Cells.Index(solution[i].Row, solution[i].Col));
        }

        return decisions;
    }

    /// <summary>One number for sorting missions: decision points plus the binary log of the weak effort.</summary>
    public static double Score(long weakEffort, int decisions) =>
        Math.Round(decisions + Math.Log2((weakEffort < 0 ? WeakBudget * 2 : weakEffort) + 1), 1);

    private static bool Weak(Board board, Feasibility feasibility, PlayState s, ref long nodes)
    {
        if (++nodes > WeakBudget)
        {
            return false;
        }

        if (s.IsComplete)
        {
            return true;
        }

        UInt128 moves = Play.Moves(board, s);
        for (int d = 0; d < 4 && nodes <= WeakBudget; d++)
        {
            int m = board.Neighbours[s.Head * 4 + d];
            if (m == Board.NoCell || !Cells.Has(moves, m))
            {
                continue;
            }

            PlayState child = s;
            Play.Forward(board, ref child, m);
            if (!child.IsComplete && Strands(feasibility, child, s.Head))
            {
                continue;
            }

            if (Weak(board, feasibility, child, ref nodes))
            {
                return true;
            }
        }

        return false;
    }

    // A player sees at a glance when a waiting cell beside the stroke's end has lost its last
    // way in, or keeps only the head while other cells still wait.
    private static bool Strands(Feasibility feasibility, in PlayState s, int oldHead)
    {
        UInt128 may = feasibility.MayEnter(s);
        UInt128 must = feasibility.MustCover(s);
        UInt128 open = may | Cells.Bit(s.Head);
        bool several = Cells.PopCount(must) > 1;
        for (UInt128 near = Cells.Around(Cells.Bit(s.Head) | Cells.Bit(oldHead)) & must; near != UInt128.Zero; near &= near - UInt128.One)
        {
            UInt128 ways = Cells.Around(Cells.Bit(Cells.First(near))) & open;
            if (ways == UInt128.Zero || (ways == Cells.Bit(s.Head) && several))
            {
                return true;
            }
        }

        return false;
    }
}
