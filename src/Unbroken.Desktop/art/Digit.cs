using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>The digits 1 to 3 drawn as strokes, so they need no font and stay sharp when mipmapped.</summary>
internal static class Digit
{
    private const float Width = 12f;

    /// <summary>Draws the digit about 50 px tall, centred on <paramref name="centre"/>.</summary>
    internal static void Draw(int digit, Vector2 centre, Color c)
    {
        float x = centre.X;
        float y = centre.Y;
        switch (digit)
        {
            case 1:
                Pen.Line(x + 2f, y - 24f, x + 2f, y + 24f, Width, c);
                Pen.Line(x + 2f, y - 24f, x - 12f, y - 12f, Width, c);
                break;
            case 2:
                {
                    var top = new Vector2(x, y - 11f);
                    Pen.Arc(top, 13f, Width, 190f, 380f, c);
                    Vector2 turn = Pen.PointOn(top, 13f, 380f);
                    Pen.Path([turn, new Vector2(x - 13f, y + 24f), new Vector2(x + 14f, y + 24f)], Width, c);
                    break;
                }
            default:
                Pen.Arc(new Vector2(x, y - 12f), 12f, Width, 200f, 450f, c);
                Pen.Arc(new Vector2(x, y + 12f), 12.5f, Width, 270f, 520f, c);
                break;
        }
    }
}
