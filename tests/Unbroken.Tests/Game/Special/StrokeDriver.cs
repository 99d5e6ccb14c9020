using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Game.Special;

/// <summary>Draws strokes through pointer input the way a player would: one block per frame.</summary>
internal static class StrokeDriver
{
    /// <summary>Presses on the first cell and drags through the rest, one frame per cell.</summary>
    public static GameHarness Stroke(this GameHarness game, params (int Row, int Col)[] cells)
    {
        game.Press(cells[0].Row, cells[0].Col);
        for (int i = 1; i < cells.Length; i++)
        {
            game.Drag(cells[i].Row, cells[i].Col);
        }

        return game;
    }

    /// <summary>Drags on through more cells with the finger still down.</summary>
    public static GameHarness Through(this GameHarness game, params (int Row, int Col)[] cells)
    {
        foreach ((int r, int c) in cells)
        {
            game.Drag(r, c);
        }

        return game;
    }

    /// <summary>Turns the player's feedback switch (refusals answered, rising steps) on or off.</summary>
    public static GameHarness Feedback(this GameHarness game, bool on)
    {
        Unbroken.View.SFeedback.Set(game.Engine, on);
        return game;
    }

    public static void AssertSound(this GameHarness game)
    {
        string? fault = BoardInvariants.Check(game.Logic);
        Assert.True(fault is null, fault);
    }

    /// <summary>The cell the head is on.</summary>
    public static (int Row, int Col) Head(this GameHarness game)
    {
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (game.State(r, c) == Block_State.bsDown)
                {
                    return (r, c);
                }
            }
        }

        return (0, 0);
    }

    public static bool IsShown(this GameHarness game, int row, int col) => game.Block(row, col)!.ActiveSelf;

    public static string NameOf(int row, int col) => BoardNames.BlockName(row, col);
}
