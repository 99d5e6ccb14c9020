using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Daily;

/// <summary>A day's mission, its grade (the generator's score: higher is harder) and one stroke that passes it.</summary>
public sealed record DailyBoard(DateOnly Date, Mission Mission, double Grade, IReadOnlyList<(int Row, int Col)> Solution);
