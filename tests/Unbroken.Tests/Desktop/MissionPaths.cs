/*
 * Solves a catalogue mission afresh on each call, so the strokes follow the mission data instead
 * of being written down by hand; Script builds its input lines from the path that Solution
 * returns.
 */
using System.Text;
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Desktop;

/// <summary>A stroke that solves a mission, from the level tool's solver, and the same as an input script.</summary>
internal static class MissionPaths
{
    public static IReadOnlyList<(int Row, int Col)> Solution(int mission)
    {
        var rules = Mission.FromCatalogue(mission);
        SolveReport report = LevelSolver.Solve(rules, new SolveSettings { Cap = 1, KeepSolutions = 1 });
        // A mission with no solution fails the calling test here, before the first one is indexed.
        Assert.NotEmpty(report.Solutions);
        return report.Solutions[0];
    }

    public static string Script(int mission, int waitFirst)
    {
        IReadOnlyList<(int Row, int Col)> path = Solution(mission);
        var script = new StringBuilder();
        script.Append("wait ").Append(waitFirst).Append('\n');
        // The first cell of the path is pressed and the rest are dragged, so the solver's order
        // must be kept.
        script.Append("press cell ").Append(path[0].Row).Append(' ').Append(path[0].Col).Append('\n');
        for (int i = 1; i < path.Count; i++)
        {
            script.Append("drag cell ").Append(path[i].Row).Append(' ').Append(path[i].Col).Append('\n');
        }

        script.Append("hold 2\nrelease\nwait 30\n");
        return script.ToString();
    }
}
