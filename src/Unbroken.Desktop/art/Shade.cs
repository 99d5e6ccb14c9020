using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The greys of the art. The sprite tint multiplies them, so each is a fraction of the block's
/// own colour: Lit is the colour itself, the others darker shades of it.
/// </summary>
internal static class Shade
{
    /// <summary>An uncovered block, and the stroke on a covered one.</summary>
    internal static readonly Color Lit = Pen.Grey(255);

    /// <summary>The body under the stroke: darker in play, still light grey once the board turns white.</summary>
    internal static readonly Color Covered = Pen.Grey(160);

    /// <summary>Symbols laid into a lit body.</summary>
    internal static readonly Color Mark = Pen.Grey(92);

    /// <summary>A mark on a dimmed body, dark enough to stand out from it.</summary>
    internal static readonly Color Deep = Pen.Grey(56);

    /// <summary>Quieter lines on a lit body (the outline of a large block).</summary>
    internal static readonly Color Soft = Pen.Grey(176);

    /// <summary>
    /// The edge along the stroke on a covered block: dark enough that the stroke stands out from
    /// it at 3:1 or more in every mission colour, and on the white passed board too.
    /// </summary>
    internal static readonly Color Edge = Pen.Grey(28);

    /// <summary>A blocked neighbour of an arrow, dimmed so the way on stands out.</summary>
    internal static readonly Color Blocked = Pen.Grey(140);
}
