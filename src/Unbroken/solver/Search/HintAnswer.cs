using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>What a hint could say.</summary>
internal enum HintStatus
{
    /// <summary>A way on was found: <see cref="HintAnswer.Next"/> holds it.</summary>
    Ready,

    /// <summary>The search ran out of its budget before it could say.</summary>
    OutOfBudget,

    /// <summary>No stroke passes from the board given, not even from its start.</summary>
    NoWay,
}

/// <summary>
/// One hint: the block to step back to (or none when the stroke can go on from its end) and the
/// blocks to draw next, as bit-board cells.
/// </summary>
internal sealed class HintAnswer
{
    public static readonly HintAnswer OutOfBudget = new(HintStatus.OutOfBudget, Board.NoCell, []);

    public static readonly HintAnswer NoWay = new(HintStatus.NoWay, Board.NoCell, []);

    public HintAnswer(HintStatus status, int stepBackTo, int[] next, long nodes = 0)
    {
        Status = status;
        StepBackTo = stepBackTo;
        Next = next;
        Nodes = nodes;
    }

    public HintStatus Status { get; }

    /// <summary>The stroke's block to step back to, or <see cref="Board.NoCell"/>.</summary>
    public int StepBackTo { get; }

    /// <summary>The blocks to draw, in order: with no stroke the start block first.</summary>
    public int[] Next { get; }

    /// <summary>Boards the search visited for this answer: what its time goes on.</summary>
    public long Nodes { get; }
}
