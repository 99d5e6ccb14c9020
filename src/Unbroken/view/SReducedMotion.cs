using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The reduced-motion switch: with it on, the board's own answers keep still. No shake of a
/// refused step, no pulse of the start block on a press beside it, no growing in of blocks that
/// come into play or shrinking and fading of those that leave it, and a passed board shows its
/// finished picture at once instead of the white running along the stroke. The game's own
/// timings stay as they are: the board's appearing and the start hint's pulse. Off by default;
/// kept in the desktop settings under "reducedMotion".
/// </summary>
public static class SReducedMotion
{
    /// <summary>Key of the switch in the desktop settings.</summary>
    public const string StoreKey = "reducedMotion";

    /// <summary>Whether motion is reduced: read from the desktop settings.</summary>
    public static bool IsOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.DesktopStore.GetBool(StoreKey, false);
    }

    /// <summary>Turns the switch on or off for good, from the next answer of the board on.</summary>
    public static void Set(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.DesktopStore.SetBool(StoreKey, on);
        if (SBoardFeel.Instance is { } feel && feel.Engine == engine)
        {
            feel.reducedMotion = on;
        }
    }
}
