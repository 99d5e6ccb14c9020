using Unbroken.Data;
using Unbroken.Levels.Cli;
using Unbroken.Logic;
using Unbroken.Solver.Rules;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Levels;

/// <summary>
/// The level tool's rules against the game itself: random strokes of steps forward and back,
/// drawn with the finger through the game and played through the tool's model, must leave
/// every cell in the same state with the same mode fields after every step.
/// </summary>
public sealed class GameAgreementTests
{
    // The families the game plays in full so far; widen as the game gains the others.
    public static TheoryData<int, int> Walks()
    {
        var data = new TheoryData<int, int>();
        foreach (int mission in new[] { 1, 2, 4, 10, 11, 13, 17, 20 })
        {
            data.Add(mission, 1);
            data.Add(mission, 2);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void RandomStrokesLeaveTheSameBoardInTheGameAndTheModel(int mission, int seed)
    {
        var board = new Board(CatalogueSource.FromGame()[mission - 1]);
        var random = new Random(mission * 100 + seed);
        using var game = new GameHarness(mission, mission);
        game.Frames(60);
        PlayState s = Play.Begin(board);
        game.Press(Cells.Row(board.Start), Cells.Col(board.Start));
        AssertSame(game, s, "after the press");
        var options = new List<int>();
        for (int step = 0; step < 120 && !s.IsComplete; step++)
        {
            options.Clear();
            for (UInt128 moves = Play.Moves(board, s); moves != UInt128.Zero; moves &= moves - UInt128.One)
            {
                options.Add(Cells.First(moves));
            }

            int back = Play.BackTarget(board, s);
            if (back != Board.NoCell)
            {
                // Steps back come up about as often as steps forward, so strokes also shrink.
                options.Add(back);
                options.Add(back);
            }

            if (options.Count == 0)
            {
                break;
            }

            int target = options[random.Next(options.Count)];
            if (target == back)
            {
                Play.Back(board, ref s, target);
            }
            else
            {
                Play.Forward(board, ref s, target);
            }

            game.Drag(Cells.Row(target), Cells.Col(target));
            AssertSame(game, s, $"after step {step} to {Cells.Name(target)}");
        }
    }

    private static void AssertSame(GameHarness game, in PlayState s, string when)
    {
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                var expected = (Block_State)s.States[Cells.Index(r, c)];
                Assert.True(expected == game.State(r, c), $"cell ({r},{c}) {when}: model {expected}, game {game.State(r, c)}");
            }
        }

        Assert.Equal((s.OldMode, s.NewMode, s.ModeFlag), (game.Logic.oldMode, game.Logic.newMode, game.Logic.modeChooseFlag));
    }
}
