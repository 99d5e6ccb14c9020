using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Levels.Checking;

/// <summary>Everything verify says about one mission.</summary>
internal sealed class MissionVerdict
{
    public required Mission Mission { get; init; }

    public required List<string> Problems { get; init; }

    public required List<string> Notes { get; init; }

    public required SolveReport Report { get; init; }

    /// <summary>Special blocks that can be plain without changing the solving strokes, as "(r,c)".</summary>
    public required List<string> Redundant { get; init; }

    /// <summary>False when the solutions could not all be listed, so redundancy was not decided.</summary>
    public required bool RedundancyKnown { get; init; }

    public required long WeakEffort { get; init; }

    public required int Decisions { get; init; }

    public required double Score { get; init; }

    public required TimeSpan Elapsed { get; init; }

    public int Blocks { get; init; }

    public int Specials { get; init; }

    public bool Failed => Problems.Count > 0;
}
