using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>
/// The hint: a few blocks of a stroke that passes the mission, taken from the board as the
/// player has it. With no stroke it shows where to begin; with a stroke that can still pass, how
/// it goes on; with one that cannot, the last block of it from which a passing stroke still
/// exists, and how it goes on from there.
/// </summary>
internal static class HintSearch
{
    /// <summary>Blocks shown after the one the stroke goes on from.</summary>
    public const int Shown = 3;

    /// <summary>
    /// Boards one hint may visit before it gives up, so that an answer, or the line saying there
    /// is none, comes well within a tenth of a second: a board costs about a microsecond, and the
    /// costliest hint over thousands of sampled strokes of every mission visits under 2,000 (see
    /// the hint benchmark), so the budget leaves a wide margin and bounds only boards never met.
    /// </summary>
    public const long DefaultBudget = 50_000;

    /// <summary>
    /// Finds the hint for the stroke <paramref name="stroke"/> (start first, head last; empty when
    /// no stroke is drawn) whose board is <paramref name="live"/>.
    /// </summary>
    public static HintAnswer Find(Board board, in PlayState live, ReadOnlySpan<int> stroke, long budget = DefaultBudget)
    {
        if (board.Start == Board.NoCell)
        {
            return HintAnswer.NoWay;
        }

        var search = new StrokeSearch(board, new SolveSettings { Cap = 1, KeepSolutions = 1, NodeBudget = budget });
        if (stroke.Length == 0)
        {
            PlayState begun = Play.Begin(board);
            int[]? way = search.Continue(begun);
            return way is null ? Failed(search) : new HintAnswer(HintStatus.Ready, Board.NoCell, Take(way, includeFirst: true), search.Nodes);
        }

        // The stroke is replayed by the rules; a board the rules would not reach that way is one
        // they do not understand, and no hint is better than a wrong one.
        if (stroke[0] != board.Start)
        {
            return HintAnswer.NoWay;
        }

        var prefixes = new PlayState[stroke.Length];
        prefixes[0] = Play.Begin(board);
        for (int i = 1; i < stroke.Length; i++)
        {
            PlayState s = prefixes[i - 1];
            if (s.IsComplete || !Cells.Has(Play.Moves(board, s), stroke[i]))
            {
                return HintAnswer.NoWay;
            }

            Play.Forward(board, ref s, stroke[i]);
            prefixes[i] = s;
        }

        if (!prefixes[^1].SameAs(live))
        {
            return HintAnswer.NoWay;
        }

        // From the end back: the first prefix with a way on is the last block of the stroke from
        // which a passing stroke exists. Dead ends found on the way stay remembered, so the earlier
        // prefixes do not search them again.
        for (int k = stroke.Length - 1; k >= 0; k--)
        {
            int[]? way = search.Continue(prefixes[k]);
            if (way is not null)
            {
                int back = k == stroke.Length - 1 ? Board.NoCell : stroke[k];
                return new HintAnswer(HintStatus.Ready, back, Take(way, includeFirst: false), search.Nodes);
            }

            if (search.OutOfBudget)
            {
                return HintAnswer.OutOfBudget;
            }
        }

        return HintAnswer.NoWay;
    }

    private static HintAnswer Failed(StrokeSearch search) => search.OutOfBudget ? HintAnswer.OutOfBudget : HintAnswer.NoWay;

    // The way starts with the block it goes on from; the start block is shown itself only when
    // the stroke has yet to begin.
    private static int[] Take(int[] way, bool includeFirst)
    {
        int from = includeFirst ? 0 : 1;
        int count = Math.Min(way.Length - from, includeFirst ? Shown + 1 : Shown);
        return way.AsSpan(from, Math.Max(0, count)).ToArray();
    }
}
