/*
 * Replays strokes through the real game and checks the verdict: null when the mission passes,
 * otherwise one line naming the fault. Solver strokes must pass, while broken strokes on mission 1
 * must fail.
 */
using Unbroken.Levels.Checking;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Levels;

public sealed class GameReplayTests
{
    [Theory]
    [InlineData(25)]
    [InlineData(48)]
    [InlineData(80)]
    public void TheSolverStrokePassesTheMissionInTheGame(int mission)
    {
        SolveReport report = LevelSolver.Solve(Mission.FromCatalogue(mission), new SolveSettings { Cap = 1 });

        Assert.Null(GameReplay.Replay(mission, report.Solutions[0]));
    }

    [Fact]
    public void AStrokeThatSkipsACellIsRefusedByTheGame()
    {
        // The jump from column 6 to 8 is refused at step 1, so the starting cell counts as step 0.
        string? fault = GameReplay.Replay(1, [(3, 6), (3, 8), (3, 9)]);

        Assert.Equal("step 1: the game did not move the stroke into (3,8)", fault);
    }

    [Fact]
    public void AStrokeThatStopsShortDoesNotPass()
    {
        Assert.Equal("the game did not pass the mission after the last step", GameReplay.Replay(1, [(3, 6), (3, 7), (3, 8)]));
    }
}
