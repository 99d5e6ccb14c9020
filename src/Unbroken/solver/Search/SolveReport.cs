namespace Unbroken.Solver.Search;

/// <summary>The outcome of one solver run. Every solution in it has been replayed through the rules.</summary>
public sealed class SolveReport
{
    public required SolveStatus Status { get; init; }

    /// <summary>Distinct solutions found (equal to the cap when the cap stopped the search).</summary>
    public required int Count { get; init; }

    /// <summary>True when the search covered every stroke, so <see cref="Count"/> is the exact number.</summary>
    public required bool Exhaustive { get; init; }

    public required bool CapReached { get; init; }

    /// <summary>Solutions as (row, column) cells, start first.</summary>
    public required IReadOnlyList<IReadOnlyList<(int Row, int Col)>> Solutions { get; init; }

    public required long Nodes { get; init; }

    /// <summary>A step back that did not give back the board it came from, when one was met.</summary>
    public string? StepBackFault { get; init; }

    /// <summary>Set when a stroke the search took for a solution failed its replay (and was dropped).</summary>
    public string? ReplayFault { get; init; }

    /// <summary>The count as a designer reads it: "3", or "100+" when the cap stopped the search.</summary>
    public string CountText => CapReached ? $"{Count}+" : Exhaustive ? Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : $">={Count}";
}
