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

    // While a drawing is sketched (a test's look at what a drawing puts in its cell), the shapes
    // are written down instead of drawn, so no window is needed.
    [ThreadStatic]
    private static List<string>? _sketch;

    [ThreadStatic]
    private static float _sketchCell;

    /// <summary>Whether shapes are being written down instead of drawn.</summary>
    internal static bool Sketching => _sketch is not null;

    /// <summary>
    /// The shapes <paramref name="draw"/> makes that leave ink in a cell (not clear, and reaching
    /// into 0..<paramref name="cell"/> on both axes), each as one line naming the shape, its
    /// place and its colour, in the order drawn. Nothing is drawn.
    /// </summary>
    internal static List<string> Sketch(float cell, Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        _sketch = [];
        _sketchCell = cell;
        try
        {
            draw();
            return _sketch;
        }
        finally
        {
            _sketch = null;
        }
    }

    // True when sketching (the shape is written down if it leaves ink), so the caller draws nothing.
    private static bool Sketched(string shape, float x0, float y0, float x1, float y1, Color c, float detail = 0f)
    {
        if (_sketch is not { } sketch)
        {
            return false;
        }

        float cell = _sketchCell;
        bool inside = MathF.Max(x0, x1) > 0f && MathF.Min(x0, x1) < cell && MathF.Max(y0, y1) > 0f && MathF.Min(y0, y1) < cell;
        if (c.A > 0 && inside && x0 != x1 && y0 != y1)
        {
            sketch.Add(FormattableString.Invariant($"{shape} {x0:0.#},{y0:0.#} {x1:0.#},{y1:0.#} {detail:0.#} {c.R},{c.G},{c.B},{c.A}"));
        }

        return true;
    }

    private static bool SketchedAround(string shape, Vector2 centre, float radius, Color c, float detail = 0f) =>
        Sketched(shape, centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, detail);

    private static bool SketchedLine(Vector2 a, Vector2 b, float width, Color c)
    {
        float h = width * 0.5f;
        return Sketched("line", MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, c, MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI);
    }

    internal static Color Grey(int value) => new(value, value, value, 255);

    internal static Color White(float alpha)
    {
        int a = (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        return new Color(255, 255, 255, a);
    }

    internal static void Rect(float x, float y, float w, float h, Color c)
    {
        if (!Sketched("rect", x, y, x + w, y + h, c))
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
        }
    }

    internal static void RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float shorter = MathF.Min(w, h);
        if (radius <= 0f || shorter <= 0f)
        {
            Rect(x, y, w, h, c);
            return;
        }

        if (Sketched("roundrect", x, y, x + w, y + h, c, radius))
        {
            return;
        }

        float roundness = MathF.Min(1f, 2f * radius / shorter);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, SegmentsFor(radius) / 4, c);
    }

    internal static void Disc(Vector2 centre, float radius, Color c)
    {
        if (!SketchedAround("disc", centre, radius, c))
        {
            Raylib.DrawCircleSector(centre, radius, 0f, 360f, SegmentsFor(radius), c);
        }
    }

    internal static void Ring(Vector2 centre, float inner, float outer, Color c) =>
        RingSector(centre, inner, outer, 0f, 360f, SegmentsFor(outer), c);

    /// <summary>Part of a ring, from <paramref name="fromDeg"/> to <paramref name="toDeg"/> clockwise from +x.</summary>
    internal static void RingSector(Vector2 centre, float inner, float outer, float fromDeg, float toDeg, int segments, Color c)
    {
        if (!SketchedAround("ring", centre, outer, c, (inner * 1000f) + fromDeg + (toDeg / 1000f)))
        {
            Raylib.DrawRing(centre, inner, outer, fromDeg, toDeg, segments, c);
        }
    }

    /// <summary>A regular polygon of <paramref name="sides"/> sides round <paramref name="centre"/>, its corners <paramref name="radius"/> away.</summary>
    internal static void Poly(Vector2 centre, int sides, float radius, float rotationDeg, Color c)
    {
        if (!SketchedAround("poly", centre, radius, c, sides + (rotationDeg / 1000f)))
        {
            Raylib.DrawPoly(centre, sides, radius, rotationDeg, c);
        }
    }

    /// <summary>An arc of the given width with round ends; angles in degrees, clockwise from +x.</summary>
    internal static void Arc(Vector2 centre, float radius, float width, float fromDeg, float toDeg, Color c)
    {
        float half = width * 0.5f;
        int segments = Math.Max(8, (int)(SegmentsFor(radius) * MathF.Abs(toDeg - fromDeg) / 360f));
        RingSector(centre, radius - half, radius + half, fromDeg, toDeg, segments, c);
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
        Bar(a, b, width, c);
        Disc(a, width * 0.5f, c);
        Disc(b, width * 0.5f, c);
    }

    internal static void Line(float ax, float ay, float bx, float by, float width, Color c) =>
        Line(new Vector2(ax, ay), new Vector2(bx, by), width, c);

    /// <summary>A thick line that ends square at both ends, for lines that must meet an edge.</summary>
    internal static void Bar(Vector2 a, Vector2 b, float width, Color c)
    {
        if (!SketchedLine(a, b, width, c))
        {
            Raylib.DrawLineEx(a, b, width, c);
        }
    }

    /// <summary>A path of thick lines with round ends and round joins.</summary>
    internal static void Path(ReadOnlySpan<Vector2> points, float width, Color c)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Bar(points[i], points[i + 1], width, c);
        }

        for (int i = 0; i < points.Length; i++)
        {
            Disc(points[i], width * 0.5f, c);
        }
    }

    internal static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X));
        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        float x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (!Sketched("triangle", x0, y0, x1, y1, colour, a.X + b.Y + c.X))
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }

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
        RingSector(new Vector2(x + r, y + r), inner, r, 180f, 270f, segments, c);
        RingSector(new Vector2(x + w - r, y + r), inner, r, 270f, 360f, segments, c);
        RingSector(new Vector2(x + w - r, y + h - r), inner, r, 0f, 90f, segments, c);
        RingSector(new Vector2(x + r, y + h - r), inner, r, 90f, 180f, segments, c);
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
