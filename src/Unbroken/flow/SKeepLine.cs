using Unbroken.Platform;

namespace Unbroken.Flow;

/// <summary>
/// The keep-the-line switch: with it on, lifting the finger keeps the stroke on the board instead
/// of throwing it away. A press on the stroke's end goes on from there, a press on the start block
/// starts over, and R clears it. Off (the default) a lift clears the stroke, as it always has.
/// Kept in the desktop settings under "keepLine".
/// </summary>
public static class SKeepLine
{
    /// <summary>Key of the switch in the desktop settings.</summary>
    public const string StoreKey = "keepLine";

    /// <summary>Whether a lift keeps the stroke: read from the desktop settings.</summary>
    public static bool IsOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.DesktopStore.GetBool(StoreKey, false);
    }

    /// <summary>Turns the switch on or off for good, from the next lift on.</summary>
    public static void Set(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.DesktopStore.SetBool(StoreKey, on);
    }
}
