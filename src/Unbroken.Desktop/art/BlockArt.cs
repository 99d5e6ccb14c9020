using System.Numerics;
using Raylib_cs;
using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The block visuals, each drawn in its own cell's coordinates (0..Cell, y down). A block is a
/// rounded square inset from the cell so that a thin gap of background shows between blocks;
/// the stroke on covered blocks runs past the cell edge so neighbouring pieces read as one line.
/// </summary>
internal static class BlockArt
{
    private const float S = AtlasLayout.Cell;
    private const float C = S / 2f;
    private const float Inset = 8f;
    private const float Radius = 28f;
    private const float StrokeWidth = 58f;
    private const float SpotRadius = 36f;

    /// <summary>How far a stroke runs on into the cell's margin.</summary>
    private const float Reach = AtlasLayout.Margin - 2f;

    private const float MarkWidth = 16f;

    /// <summary>Width of the dark edge on each side of the stroke.</summary>
    private const float EdgeWidth = 7f;

    private static readonly Vector2 Centre = new(C, C);

    /// <param name="id">A block kind's name.</param>
    /// <param name="cell">The cell in atlas coordinates, for clipping shapes larger than it.</param>
    internal static void Paint(string id, Rectangle cell)
    {
        Block_Type type = Enum.Parse<Block_Type>(id);
        int value = (int)type;
        switch (type)
        {
            case Block_Type.btBlock_Start: Start(); return;
            case Block_Type.btBlock_Normal: Body(Shade.Lit); return;
            case Block_Type.btBlock_Disable: Disabled(); return;
            case Block_Type.btBlock_Key: Key(); return;
            case Block_Type.btBlock_Lock: Padlock(open: false); return;
            case Block_Type.btBlock_Unlock: Padlock(open: true); return;
            case Block_Type.btBlock_Arrow_OK: WayOn(); return;
            case Block_Type.btBlock_Arrow_Error: Blocked(); return;
        }

        switch (BlockFamilies.FamilyOf(type))
        {
            case BlockFamily.Piece:
                StrokePiece(SideExtensions.ParseAll(id["btBlock_".Length..]));
                break;
            case BlockFamily.Arrow:
                List<Side> sides = SideExtensions.ParseAll(id["btBlock_Arrow_".Length..]);
                Arrow(sides[0], sides[^1]);
                break;
            case BlockFamily.More:
                MorePiece(SideExtensions.ParseAll(id["btBlock_More_".Length..]), cell);
                break;
            case BlockFamily.Active:
                Active(BlockTargets.Of(type));
                break;
            case BlockFamily.Cancel:
                Cancel(BlockTargets.Of(type));
                break;
            case BlockFamily.Switch:
                Switch(value - (int)Block_Type.btBlock_Switch_1 + 1);
                break;
        }
    }

    private static void Body(Color shade) =>
        Pen.RoundRect(Inset, Inset, S - 2f * Inset, S - 2f * Inset, Radius, shade);

    private static void Start()
    {
        Body(Shade.Lit);
        Pen.Ring(Centre, 34f, 50f, Shade.Mark);
        Pen.Disc(Centre, 16f, Shade.Mark);
    }

    private static void StrokePiece(List<Side> sides)
    {
        Body(Shade.Covered);
        if (sides.Count == 0)
        {
            Pen.Disc(Centre, SpotRadius + EdgeWidth, Shade.Edge);
            Pen.Disc(Centre, SpotRadius, Shade.Lit);
            return;
        }

        // The edge first, under the whole stroke, so where pieces meet the line runs on unbroken
        // and only its sides are dark.
        foreach (Side side in sides)
        {
            Pen.Bar(Centre, Centre + side.Step() * (C + Reach), StrokeWidth + 2f * EdgeWidth, Shade.Edge);
        }

        Pen.Disc(Centre, StrokeWidth / 2f + EdgeWidth, Shade.Edge);
        foreach (Side side in sides)
        {
            Pen.Bar(Centre, Centre + side.Step() * (C + Reach), StrokeWidth, Shade.Lit);
        }

        Pen.Disc(Centre, StrokeWidth / 2f, Shade.Lit);
    }

    private static void Disabled()
    {
        // Hollow: only a rim and a cross, so the block reads as a place the stroke cannot go. Both
        // in the block's own colour at full strength, the most the mission's colours allow against
        // the background.
        Pen.RoundRectBand(Inset, Inset, S - 2f * Inset, S - 2f * Inset, Radius, 16f, Shade.Lit);
        Pen.Line(C - 26f, C - 26f, C + 26f, C + 26f, 16f, Shade.Lit);
        Pen.Line(C + 26f, C - 26f, C - 26f, C + 26f, 16f, Shade.Lit);
    }

    private static void Key()
    {
        Body(Shade.Lit);
        var bow = new Vector2(66f, C);
        Pen.Bar(new Vector2(84f, C), new Vector2(150f, C), MarkWidth, Shade.Mark);
        Pen.Rect(124f, C, 13f, 26f, Shade.Mark);
        Pen.Rect(142f, C, 12f, 20f, Shade.Mark);
        Pen.Disc(new Vector2(150f, C), MarkWidth / 2f, Shade.Mark);
        Pen.Ring(bow, 11f, 28f, Shade.Mark);
    }

    private static void Padlock(bool open)
    {
        Body(Shade.Lit);
        const float arcRadius = 24f;
        const float half = 8f;
        const float caseTop = 98f;
        var arcCentre = new Vector2(C, open ? 64f : 82f);

        // The shackle: the top half of a ring and two legs; an open lock lifts it and frees one leg.
        Pen.RingSector(arcCentre, arcRadius - half, arcRadius + half, 180f, 360f, 40, Shade.Mark);
        Pen.Rect(C - arcRadius - half, arcCentre.Y, 2f * half, caseTop + 4f - arcCentre.Y, Shade.Mark);
        float rightLeg = open ? 10f : caseTop + 4f - arcCentre.Y;
        Pen.Rect(C + arcRadius - half, arcCentre.Y, 2f * half, rightLeg, Shade.Mark);

        Pen.RoundRect(C - 38f, caseTop, 76f, 58f, 10f, Shade.Mark);
        Pen.Disc(new Vector2(C, 120f), 8f, Shade.Lit);
        Pen.Rect(C - 3.5f, 120f, 7f, 18f, Shade.Lit);
    }

    private static void Arrow(Side entry, Side exit)
    {
        Body(Shade.Lit);
        const float reach = 52f;
        const float head = 29f;
        const float width = 20f;
        Vector2 from = Centre - entry.Step() * reach;
        Vector2 to = Centre + exit.Step() * reach;
        if (entry == exit)
        {
            Pen.Line(from, to, width, Shade.Mark);
        }
        else
        {
            Pen.Path([from, Centre, to], width, Shade.Mark);
        }

        // A round tail where the stroke comes in, an arrowhead where it goes out.
        Pen.Disc(from, 17f, Shade.Mark);
        Vector2 back = -exit.Step() * head;
        Vector2 across = new Vector2(exit.Step().Y, -exit.Step().X) * head;
        Pen.Path([to + back + across, to, to + back - across], width, Shade.Mark);
    }

    private static void WayOn()
    {
        Body(Shade.Lit);
        Pen.Path([new Vector2(62f, 100f), new Vector2(86f, 124f), new Vector2(132f, 74f)], 20f, Shade.Mark);
    }

    private static void Blocked()
    {
        Body(Shade.Blocked);
        Pen.Line(C - 26f, C - 26f, C + 26f, C + 26f, 18f, Shade.Deep);
        Pen.Line(C + 26f, C - 26f, C - 26f, C + 26f, 18f, Shade.Deep);
    }

    private static void MorePiece(List<Side> joins, Rectangle cell)
    {
        // Draw the whole group's shape and keep only this cell's share of it, so the pieces of a
        // group meet edge to edge as one large rounded block.
        float x0 = joins.Contains(Side.Left) ? -S : 0f;
        float x1 = joins.Contains(Side.Right) ? 2f * S : S;
        float y0 = joins.Contains(Side.Up) ? -S : 0f;
        float y1 = joins.Contains(Side.Down) ? 2f * S : S;
        const float m = AtlasLayout.Margin;
        UprightCanvas.Clip((int)(cell.X - m), (int)(cell.Y - m), (int)(cell.Width + 2 * m), (int)(cell.Height + 2 * m));
        const float bigRadius = 36f;
        Pen.RoundRect(x0 + Inset, y0 + Inset, x1 - x0 - 2f * Inset, y1 - y0 - 2f * Inset, bigRadius, Shade.Lit);
        const float lineInset = Inset + 18f;
        const float lineWidth = 10f;
        Pen.RoundRectBand(x0 + lineInset, y0 + lineInset, x1 - x0 - 2f * lineInset, y1 - y0 - 2f * lineInset, bigRadius - 14f, lineWidth, Shade.Soft);
        UprightCanvas.Unclip();
    }

    // An active block is round and a cancel block is cut at the corners, so the two read apart by
    // their outline before their marks are made out.
    private static void Active(ReadOnlySpan<(int Row, int Col)> targets)
    {
        Pen.Disc(Centre, C - Inset, Shade.Lit);
        Pen.Line(C - 22f, C, C + 22f, C, MarkWidth, Shade.Mark);
        Pen.Line(C, C - 22f, C, C + 22f, MarkWidth, Shade.Mark);
        foreach ((int row, int col) in targets)
        {
            // Drawn a little nearer the middle than on a square block, so corner marks stay inside the round body.
            Vector2 at = Centre + ((TargetSpot(row, col) - Centre) * 0.86f);
            Pen.RoundRect(at.X - 14f, at.Y - 14f, 28f, 28f, 7f, Shade.Mark);
        }

    }

    private static void Cancel(ReadOnlySpan<(int Row, int Col)> targets)
    {
        float half = C - Inset;
        Pen.Poly(Centre, 8, half / MathF.Cos(MathF.PI / 8f), 22.5f, Shade.Lit);
        Pen.Line(C - 22f, C, C + 22f, C, MarkWidth, Shade.Mark);
        foreach ((int row, int col) in targets)
        {
            Vector2 at = TargetSpot(row, col);
            Pen.RoundRectBand(at.X - 15f, at.Y - 15f, 30f, 30f, 8f, 8f, Shade.Mark);
        }

    }

    /// <summary>Where the mark for a neighbouring cell goes; a row step up the board is up on screen.</summary>
    private static Vector2 TargetSpot(int row, int col) => Centre + new Vector2(col, -row) * 58f;

    /// <summary>The small numeral in a block's lower right corner that tells groups 2 and 3 apart from group 1 without colour.</summary>
    /// <summary>How much smaller than a switch's numeral a group mark is drawn.</summary>
    internal const float GroupMarkScale = 0.7f;

    /// <summary>A group mark's height in atlas pixels (the numeral and its stroke), of a cell's <see cref="AtlasLayout.Cell"/>.</summary>
    internal const float GroupMarkHeight = (48f + 12f) * GroupMarkScale;

    // Big enough to read on the smallest window (about 11 pixels there), in the block's corner.
    internal static void GroupMark(int group)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(S - Inset - 36f, S - Inset - 36f, 0f);
        Rlgl.Scalef(GroupMarkScale, GroupMarkScale, 1f);
        Digit.Draw(group, Vector2.Zero, Shade.Mark);
        Rlgl.PopMatrix();
    }

    private static void Switch(int group)
    {
        Body(Shade.Lit);
        Pen.Ring(Centre, 46f, 58f, Shade.Mark);
        Digit.Draw(group, Centre, Shade.Mark);
    }
}
