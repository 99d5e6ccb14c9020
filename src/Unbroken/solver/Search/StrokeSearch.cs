using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>
/// Depth-first search over steps forward from the pressed start block, with the cuts of
/// <see cref="Feasibility"/>, a memory of boards already shown to be dead ends, and the move
/// with the fewest ways on tried first. Steps back are not searched: a step back gives back
/// exactly the board before the step it undoes (checked on request), so any stroke a player
/// draws with steps back ends on a board some stroke of steps forward alone also reaches.
/// </summary>
internal sealed class StrokeSearch
{
    private readonly Board _board;
    private readonly SolveSettings _settings;
    private readonly Feasibility _feasibility;
    private readonly HashSet<UInt128> _dead = [];

    // The cuts reason about a stroke that enters each cell once; boards that break that are
    // searched without them (the memory of dead ends holds for any board).
    private readonly bool _prune;
    private readonly int[] _path = new int[Cells.Count + 1];
    private readonly List<int[]> _solutions = [];
    private long _nodes;
    private int _count;
    private bool _stopped;
    private bool _outOfBudget;
    private string? _stepBackFault;

    public StrokeSearch(Board board, SolveSettings settings)
    {
        _board = board;
        _settings = settings;
        _feasibility = new Feasibility(board);
        _prune = settings.Prune && board.StrokeStaysSimple;
    }

    /// <summary>Boards visited so far, over every call.</summary>
    public long Nodes => _nodes;

    /// <summary>True once the node budget has run out, in this run or an earlier one.</summary>
    public bool OutOfBudget => _outOfBudget;

    public SolveReport Run()
    {
        if (_board.Start != Board.NoCell)
        {
            PlayState s = Play.Begin(_board);
            _path[0] = _board.Start;
            Search(s, 0);
        }

        var cells = new List<IReadOnlyList<(int Row, int Col)>>(_solutions.Count);
        string? replayFault = null;
        foreach (int[] solution in _solutions)
        {
            // Nothing is called a solution that the rules do not accept when replayed.
            string? fault = Play.Check(_board, solution);
            if (fault != null)
            {
                replayFault ??= $"a stroke the search found fails on replay: {fault}";
                continue;
            }

            var list = new (int, int)[solution.Length];
            for (int i = 0; i < solution.Length; i++)
            {
                list[i] = (Cells.Row(solution[i]), Cells.Col(solution[i]));
            }

            cells.Add(list);
        }

        bool exhaustive = !_stopped && !_outOfBudget;
        return new SolveReport
        {
            Status = cells.Count > 0 ? SolveStatus.Solved : exhaustive && replayFault == null ? SolveStatus.Unsolvable : SolveStatus.GaveUp,
            Count = _count,
            Exhaustive = exhaustive,
            CapReached = _stopped,
            Solutions = cells,
            Nodes = _nodes,
            StepBackFault = _stepBackFault,
            ReplayFault = replayFault,
        };
    }

    /// <summary>
    /// One passing way on from <paramref name="s"/>: the cells of the stroke from its head (first)
    /// to the cell that completes the board, or null when none exists or the budget ran out
    /// (<see cref="OutOfBudget"/>). Boards shown to be dead ends stay remembered between calls,
    /// and the node budget is shared by all of them.
    /// </summary>
    public int[]? Continue(in PlayState s)
    {
        if (_outOfBudget || s.Head < 0)
        {
            return null;
        }

        _count = 0;
        _stopped = false;
        _solutions.Clear();
        _path[0] = s.Head;
        Search(s, 0);
        if (_solutions.Count == 0)
        {
            return null;
        }

        // Nothing is offered as a way on that the rules do not accept when replayed.
        int[] way = _solutions[0];
        PlayState replay = s;
        for (int i = 1; i < way.Length; i++)
        {
            if (replay.IsComplete || !Cells.Has(Play.Moves(_board, replay), way[i]))
            {
                return null;
            }

            Play.Forward(_board, ref replay, way[i]);
        }

        return replay.IsComplete ? way : null;
    }

    private int Search(in PlayState s, int depth)
    {
        if (++_nodes > _settings.NodeBudget)
        {
            _outOfBudget = true;
            return 0;
        }

        if (s.IsComplete)
        {
            _count++;
            if (_solutions.Count < Math.Max(1, _settings.KeepSolutions))
            {
                _solutions.Add(_path[..(depth + 1)]);
            }

            if (_count >= _settings.Cap)
            {
                _stopped = true;
            }

            return 1;
        }

        UInt128 key = s.Key;
        if (_dead.Contains(key))
        {
            return 0;
        }

        if (_prune && !_feasibility.CanFinish(s))
        {
            Remember(key);
            return 0;
        }

        UInt128 moves = Play.Moves(_board, s);
        Span<int> order = stackalloc int[4];
        Span<int> ways = stackalloc int[4];
        int n = 0;
        UInt128 may = moves == UInt128.Zero ? UInt128.Zero : _feasibility.MayEnter(s);
        for (UInt128 rest = moves; rest != UInt128.Zero; rest &= rest - UInt128.One)
        {
            int m = Cells.First(rest);
            int w = Cells.PopCount(Cells.Around(Cells.Bit(m)) & may);
            int j = n++;
            while (j > 0 && ways[j - 1] > w)
            {
                order[j] = order[j - 1];
                ways[j] = ways[j - 1];
                j--;
            }

            order[j] = m;
            ways[j] = w;
        }

        int found = 0;
        for (int i = 0; i < n; i++)
        {
            PlayState child = s;
            Play.Forward(_board, ref child, order[i]);
            if (_settings.CheckStepBack)
            {
                CheckStepBack(s, child);
            }

            _path[depth + 1] = order[i];
            found += Search(child, depth + 1);
            if (_stopped || _outOfBudget)
            {
                return found;
            }
        }

        if (found == 0)
        {
            Remember(key);
        }

        return found;
    }

    private void Remember(UInt128 key)
    {
        if (_dead.Count < _settings.MemoLimit)
        {
            _dead.Add(key);
        }
    }

    private void CheckStepBack(in PlayState before, in PlayState after)
    {
        if (_stepBackFault != null)
        {
            return;
        }

        int back = Play.BackTarget(_board, after);
        if (back == Board.NoCell)
        {
            return;
        }

        PlayState undone = after;
        Play.Back(_board, ref undone, back);
        if (back != before.Head || !undone.SameAs(before))
        {
            _stepBackFault = $"stepping back from {Cells.Name(after.Head)} to {Cells.Name(back)} does not give back the board before the step";
        }
    }
}
