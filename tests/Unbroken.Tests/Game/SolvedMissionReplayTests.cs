/*
 * Takes the solver's path for a mission and plays it in two ways: directly through the harness's
 * Press and Drag, and as a generated input script run by ScriptAndSnapshotTests.Play. The first
 * way checks the board after each cell and the sounds at the end; the second checks only that the
 * mission is passed.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Game;

/// <summary>
/// The level tool's solution of each plain mission, drawn with the finger through the game:
/// the stroke must cover the board and pass the mission one frame later.
/// </summary>
public sealed class SolvedMissionReplayTests
{
    public static TheoryData<int> PlainMissions => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(PlainMissions))]
    public void TheSolverSolutionPassesTheMissionThroughPointerInput(int mission)
    {
        IReadOnlyList<(int Row, int Col)> solution = SolutionOf(mission);
        using var game = new GameHarness(mission, mission);
        game.Frames(60);
        // The path must begin at the block the game itself takes as the start, or the press below
        // would begin no stroke.
        Assert.Equal(SUtils.GetLogicPosByName(SUtils.GetStartBlockName()), new[] { solution[0].Row, solution[0].Col });

        game.Press(solution[0].Row, solution[0].Col);
        for (int i = 1; i < solution.Count; i++)
        {
            game.Drag(solution[i].Row, solution[i].Col);
            // Each cell must become the head as soon as it is entered, so a refused step fails at
            // its own cell and not only at the end.
            Assert.Equal(Block_State.bsDown, game.State(solution[i].Row, solution[i].Col));
        }

        // The board is already complete here while the flow still waits; the next frame is what
        // turns that into a pass.
        Assert.Equal(Logic_Map_Type.lmtHaveNotNormalAndSpecial, game.Logic.GetLogicMapState());
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        game.Frames(1);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(mission + 1, game.Game.currentMission);
        Assert.Equal(mission + 1, SPlayerData.Instance.maxMission);
        // The press on the start block sounds as well as each drag: a path of four cells gives one
        // press and three drags, so four sounds.
        Assert.Equal(solution.Count, game.SoundCount("BlockForward"));
        Assert.Equal(1, game.SoundCount("Success"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void TheSolutionWrittenAsAnInputScriptPassesTheMission(int mission)
    {
        IReadOnlyList<(int Row, int Col)> solution = SolutionOf(mission);
        // Builds one press line for the first cell and one drag line for each later cell, in the
        // same form as a script written by hand.
        var script = new System.Text.StringBuilder("wait 2\n");
        script.Append("press cell ").Append(solution[0].Row).Append(' ').Append(solution[0].Col).Append('\n');
        for (int i = 1; i < solution.Count; i++)
        {
            script.Append("drag cell ").Append(solution[i].Row).Append(' ').Append(solution[i].Col).Append('\n');
        }

        script.Append("hold 1\nrelease\n");
        using var game = new GameHarness(mission, mission, boot: false);

        ScriptAndSnapshotTests.Play(game, script.ToString());

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(mission + 1, game.Game.currentMission);
    }

    private static IReadOnlyList<(int Row, int Col)> SolutionOf(int mission) => Desktop.MissionPaths.Solution(mission);
}
