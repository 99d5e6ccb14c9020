using System.Numerics;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The hint's ghost path: a dot for every block to draw and a ring around the block to step back
/// to. White on transparent like the rest; the game tints them (faint for the dots, a warm full
/// colour for the ring, so the place to go back to reads at a glance).
/// </summary>
internal static class GhostArt
{
    internal const string Dot = "ghost_dot";
    internal const string Back = "ghost_back";

    private const float S = AtlasLayout.Cell;
    private const float C = S / 2f;
    private static readonly Vector2 Centre = new(C, C);

    internal static void Paint(string id)
    {
        switch (id)
        {
            case Dot:
                // A small hollow ring: it marks the block and leaves its symbol (an arrow, a key)
                // readable around and through it.
                Pen.Ring(Centre, 15f, 24f, Shade.Lit);
                break;

            case Back:
                // A band just inside the block's outline, with a dot in the middle.
                Pen.RoundRectBand(4f, 4f, S - 8f, S - 8f, 32f, 14f, Shade.Lit);
                Pen.Disc(Centre, 18f, Shade.Lit);
                break;
        }
    }
}
