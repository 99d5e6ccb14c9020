namespace Unbroken.Solver.Search;

/// <summary>What the solver could say about a mission.</summary>
public enum SolveStatus
{
    /// <summary>At least one solution was found and replayed.</summary>
    Solved,

    /// <summary>The whole search ran and found no solution.</summary>
    Unsolvable,

    /// <summary>The node budget ran out before any solution was found.</summary>
    GaveUp,
}
