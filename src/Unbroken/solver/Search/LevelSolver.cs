using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>Entry point of the solver for the tool, the tests and the game's replay checks.</summary>
public static class LevelSolver
{
    /// <summary>Searches the strokes that pass <paramref name="mission"/>, up to the settings' cap and budget.</summary>
    public static SolveReport Solve(Mission mission, SolveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(mission);
        return new StrokeSearch(new Board(mission), settings ?? new SolveSettings()).Run();
    }

    /// <summary>Why <paramref name="cells"/> (start first) does not pass the mission, or null when it does.</summary>
    public static string? Check(Mission mission, IReadOnlyList<(int Row, int Col)> cells)
    {
        ArgumentNullException.ThrowIfNull(mission);
        ArgumentNullException.ThrowIfNull(cells);
        int[] list = new int[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            if (!Cells.OnField(cells[i].Row, cells[i].Col))
            {
                return $"cell ({cells[i].Row},{cells[i].Col}) is off the board";
            }

            list[i] = Cells.Index(cells[i].Row, cells[i].Col);
        }

        return Play.Check(new Board(mission), list);
    }
}
