using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The few shapes the art is made of, drawn with raylib's shape calls into the atlas target.
/// Round caps and joins come from discs, because raylib's thick lines end square.
/// </summary>
internal static class Pen
{
    internal static readonly Color Clear = new(0, 0, 0, 0);

    internal static Color Grey(int value) => new(value, value, value, 255);

    internal static Color White(float alpha)
    {
        int a = (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        return new Color(255, 255, 255, a);
    }

    internal static void Rect(float x, float y, float w, float h, Color c) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    internal static void RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float shorter = MathF.Min(w, h);
        if (radius <= 0f || shorter <= 0f)
        {
            Rect(x, y, w, h, c);
            return;
        }

        float roundness = MathF.Min(1f, 2f * radius / shorter);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, SegmentsFor(radius) / 4, c);
    }

    internal static void Disc(Vector2 centre, float radius, Color c) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, SegmentsFor(radius), c);

    internal static void Ring(Vector2 centre, float inner, float outer, Color c) =>
        Raylib.DrawRing(centre, inner, outer, 0f, 360f, SegmentsFor(outer), c);

    /// <summary>An arc of the given width with round ends; angles in degrees, clockwise from +x.</summary>
    internal static void Arc(Vector2 centre, float radius, float width, float fromDeg, float toDeg, Color c)
    {
        float half = width * 0.5f;
        int segments = Math.Max(8, (int)(SegmentsFor(radius) * MathF.Abs(toDeg - fromDeg) / 360f));
        Raylib.DrawRing(centre, radius - half, radius + half, fromDeg, toDeg, segments, c);
        Disc(PointOn(centre, radius, fromDeg), half, c);
        Disc(PointOn(centre, radius, toDeg), half, c);
    }

    internal static Vector2 PointOn(Vector2 centre, float radius, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
    }

    /// <summary>A thick line with round ends.</summary>
    internal static void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        Raylib.DrawLineEx(a, b, width, c);
        Disc(a, width * 0.5f, c);
        Disc(b, width * 0.5f, c);
    }

    internal static void Line(float ax, float ay, float bx, float by, float width, Color c) =>
        Line(new Vector2(ax, ay), new Vector2(bx, by), width, c);

    /// <summary>A thick line that ends square at both ends, for lines that must meet an edge.</summary>
    internal static void Bar(Vector2 a, Vector2 b, float width, Color c) => Raylib.DrawLineEx(a, b, width, c);

    /// <summary>A path of thick lines with round ends and round joins.</summary>
    internal static void Path(ReadOnlySpan<Vector2> points, float width, Color c)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i], points[i + 1], width, c);
        }

        for (int i = 0; i < points.Length; i++)
        {
            Disc(points[i], width * 0.5f, c);
        }
    }

    internal static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) =>
        Raylib.DrawTriangle(a, b, c, colour);

    /// <summary>
    /// The outline band of a rounded rectangle, <paramref name="thickness"/> wide inside its edge.
    /// Drawn as pieces that do not overlap, so a translucent band blends evenly, and so holes
    /// never have to be cut (which would need a blend state of its own).
    /// </summary>
    internal static void RoundRectBand(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        float r = MathF.Max(radius, thickness);
        float inner = r - thickness;
        int segments = Math.Max(6, SegmentsFor(r) / 4);
        Rect(x + r, y, w - 2f * r, thickness, c);
        Rect(x + r, y + h - thickness, w - 2f * r, thickness, c);
        Rect(x, y + r, thickness, h - 2f * r, c);
        Rect(x + w - thickness, y + r, thickness, h - 2f * r, c);
        Raylib.DrawRing(new Vector2(x + r, y + r), inner, r, 180f, 270f, segments, c);
        Raylib.DrawRing(new Vector2(x + w - r, y + r), inner, r, 270f, 360f, segments, c);
        Raylib.DrawRing(new Vector2(x + w - r, y + h - r), inner, r, 0f, 90f, segments, c);
        Raylib.DrawRing(new Vector2(x + r, y + h - r), inner, r, 90f, 180f, segments, c);
    }

    /// <summary>
    /// Ordinary "over" blending for colour, but alpha adds up instead of being squared, so the
    /// target ends up premultiplied (it starts cleared to zero).
    /// </summary>
    internal static void UseSeparateAlpha()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(
            Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static int SegmentsFor(float radius) => Math.Clamp((int)(radius * 1.2f), 24, 160);
}
