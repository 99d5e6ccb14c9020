namespace Unbroken.Desktop.Art;

/// <summary>
/// The start hint: a soft glow hugging a block's outline. Grown and faded by the game, it reads
/// as a pulse spreading out from the start block.
/// </summary>
internal static class HintArt
{
    private const float S = AtlasLayout.Cell;

    /// <summary>Where the glow is brightest: the block's own edge.</summary>
    private const float Edge = 8f;

    internal static void Paint()
    {
        // One-pixel bands that tile without overlapping give a smooth profile: a short fall-off
        // outside the edge, a longer one inside.
        const int bands = 34;
        for (int i = 0; i < bands; i++)
        {
            float inset = i;
            float distance = (inset + 0.5f - Edge) / (inset < Edge ? 7f : 18f);
            float alpha = MathF.Exp(-distance * distance * 2.2f);
            float radius = 40f - inset;
            Pen.RoundRectBand(inset, inset, S - 2f * inset, S - 2f * inset, radius, 1f, Pen.White(alpha));
        }
    }
}
