using Unbroken.Flow;
using Unbroken.Levels.Cli;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;
using Xunit.Abstractions;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// Two independent models of the rules must agree: the levels tool's solver finds a stroke for
/// every mission, and that stroke, drawn through pointer input in the headless game (press on the
/// start block, one drag per cell, then a few frames held), must pass the mission.
/// </summary>
public sealed class CatalogueCrossCheckTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<Mission> Catalogue = CatalogueSource.FromGame();

    public static TheoryData<int> Runs => [1, 11, 21, 31, 41, 51, 61, 71];

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheSolversStrokePassesEveryMissionOfTheRunInTheGame(int firstMission)
    {
        var failures = new List<string>();
        for (int mission = firstMission; mission < firstMission + 10; mission++)
        {
            string? fault = ReplaySolution(mission);
            if (fault is not null)
            {
                failures.Add(fault);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private string? ReplaySolution(int mission)
    {
        SolveReport report = LevelSolver.Solve(Catalogue[mission - 1], new SolveSettings { Cap = 1, KeepSolutions = 1 });
        if (report.Solutions.Count == 0)
        {
            return $"mission {mission}: the solver found no stroke ({report.Status})";
        }

        IReadOnlyList<(int Row, int Col)> cells = report.Solutions[0];
        output.WriteLine($"mission {mission}: {cells.Count} cells, solved in {report.Nodes} nodes");
        using var game = new GameHarness(mission, mission);

        // Past the appear wave (0.78 s at most), so the blocks show their own visuals first.
        game.Frames(60);
        game.Press(cells[0].Row, cells[0].Col);
        for (int i = 1; i < cells.Count; i++)
        {
            game.Drag(cells[i].Row, cells[i].Col);
            (int Row, int Col) head = game.Head();
            if (head != cells[i])
            {
                return $"mission {mission}: step {i} to {cells[i]} left the head on {head}; stroke {Describe(cells)}";
            }

            string? broken = BoardInvariants.Check(game.Logic);
            if (broken is not null)
            {
                return $"mission {mission}: after step {i}: {broken}";
            }
        }

        game.Frames(3);
        return game.Game.currentState == GameState.PassCurrentMission
            ? null
            : $"mission {mission}: the stroke {Describe(cells)} covers every cell for the solver but the game is {game.Game.currentState}";
    }

    private static string Describe(IReadOnlyList<(int Row, int Col)> cells) =>
        string.Join(" ", cells.Select(c => $"{c.Row},{c.Col}"));
}
