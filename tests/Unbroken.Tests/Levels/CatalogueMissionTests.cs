/*
 * Runs the solver over the game's built-in catalogue of 80 missions. The theory solves each
 * mission and replays the stroke it finds, while the facts pin down the catalogue's layout and one
 * rule of mission 41.
 */
using Unbroken.Levels.Cli;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Levels;

public class CatalogueMissionTests
{
    public static TheoryData<int> MissionNumbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 80; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MissionNumbers))]
    public void EveryMissionHasAStrokeThatReplays(int number)
    {
        Mission mission = CatalogueSource.FromGame()[number - 1];

        // A cap of 1 ends the search at the first stroke, as one is enough to show the mission can
        // be passed.
        SolveReport report = LevelSolver.Solve(mission, new SolveSettings { Cap = 1, CheckStepBack = true });

        Assert.Equal(SolveStatus.Solved, report.Status);
        Assert.Null(LevelSolver.Check(mission, report.Solutions[0]));
        Assert.Null(report.StepBackFault);
    }

    [Fact]
    public void FixedMissionsHaveTheirKnownShape()
    {
        IReadOnlyList<Mission> missions = CatalogueSource.FromGame();

        Assert.Equal(80, missions.Count);
        Assert.Equal(1, missions[0].Number);
        Assert.Equal(1, missions[0].Kinds[3, 6]);
        Assert.Equal((6, 13), (missions[79].RowCount, missions[79].ColCount));
    }

    /// <summary>
    /// Cells (3,8) and (3,9) are the two pieces of a more group, so a stroke may cover either but
    /// not both. Index 40 is mission 41, as the list starts at mission 1.
    /// </summary>
    [Fact]
    public void MissionFortyOneIsPassedWithoutCoveringTheOtherMorePiece()
    {
        SolveReport report = LevelSolver.Solve(CatalogueSource.FromGame()[40], new SolveSettings { Cap = 100, KeepSolutions = 100 });

        Assert.NotEmpty(report.Solutions);
        foreach (IReadOnlyList<(int Row, int Col)> s in report.Solutions)
        {
            Assert.False(s.Contains((3, 8)) && s.Contains((3, 9)));
        }
    }
}
