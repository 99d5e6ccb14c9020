using System.Numerics;

namespace Unbroken.Desktop.Art;

/// <summary>A side of a cell as the player sees it: Up is the row above on screen.</summary>
internal enum Side
{
    Up,
    Down,
    Left,
    Right,
}

internal static class SideExtensions
{
    /// <summary>The unit step toward this side in atlas pixels (y grows downward).</summary>
    internal static Vector2 Step(this Side side) => side switch
    {
        Side.Up => new Vector2(0f, -1f),
        Side.Down => new Vector2(0f, 1f),
        Side.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    internal static bool TryParse(string word, out Side side)
    {
        switch (word)
        {
            case "Up": side = Side.Up; return true;
            case "Down": side = Side.Down; return true;
            case "Left": side = Side.Left; return true;
            case "Right": side = Side.Right; return true;
            default: side = Side.Up; return false;
        }
    }

    /// <summary>The sides named by the words of a visual id after its family prefix ("Up_Left").</summary>
    internal static List<Side> ParseAll(string words)
    {
        var sides = new List<Side>(2);
        foreach (string word in words.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParse(word, out Side side))
            {
                sides.Add(side);
            }
        }

        return sides;
    }
}
