namespace Unbroken.Data.Checking;

/// <summary>
/// One broken promise of a mission: what it is about (<see cref="Row"/> and <see cref="Col"/>
/// name the row or cell when <see cref="Site"/> says so) and the problem in words, without
/// the place, which each reader gives in its own terms (a line of the mission text, a cell).
/// </summary>
public readonly record struct MissionProblem(ProblemSite Site, int Row, int Col, string Text)
{
    public static MissionProblem OfMission(string text) => new(ProblemSite.Mission, 0, 0, text);

    public static MissionProblem OfSize(string text) => new(ProblemSite.Size, 0, 0, text);

    public static MissionProblem OfRow(int row, string text) => new(ProblemSite.Row, row, 0, text);

    public static MissionProblem OfCell(int row, int col, string text) => new(ProblemSite.Cell, row, col, text);

    /// <summary>The problem with its row or cell in front, for a list of problems of one board.</summary>
    public override string ToString() => Site switch
    {
        ProblemSite.Cell => $"cell ({Row},{Col}): {Text}",
        ProblemSite.Row => $"row {Row}: {Text}",
        _ => Text,
    };
}
