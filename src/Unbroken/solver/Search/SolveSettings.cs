namespace Unbroken.Solver.Search;

/// <summary>Limits and switches of one solver run.</summary>
public sealed record SolveSettings
{
    /// <summary>Stop counting at this many distinct solutions.</summary>
    public int Cap { get; init; } = 100;

    /// <summary>Give up after visiting this many boards.</summary>
    public long NodeBudget { get; init; } = 20_000_000;

    /// <summary>Keep at most this many solutions (the first one is always kept).</summary>
    public int KeepSolutions { get; init; } = 100;

    /// <summary>Cut branches that provably cannot finish (off only to cross-check the cuts).</summary>
    public bool Prune { get; init; } = true;

    /// <summary>After every step forward, step back and check that the board is as it was.</summary>
    public bool CheckStepBack { get; init; }

    /// <summary>Boards remembered as dead ends, at most.</summary>
    public int MemoLimit { get; init; } = 8_000_000;
}
