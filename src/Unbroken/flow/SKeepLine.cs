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
    // One per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<Known> KnownSlot = new();

    /// <summary>Key of the switch in the desktop settings.</summary>
    public const string StoreKey = "keepLine";

    /// <summary>Whether a lift keeps the stroke: read from the desktop settings.</summary>
    public static bool IsOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Known known = KnownSlot.Value ??= new Known();
        if (!ReferenceEquals(known.Store, engine.DesktopStore))
        {
            known.Store = engine.DesktopStore;
            known.On = engine.DesktopStore.GetBool(StoreKey, false);
        }

        return known.On;
    }

    /// <summary>Turns the switch on or off for good, from the next lift on.</summary>
    public static void Set(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.DesktopStore.SetBool(StoreKey, on);
        Known known = KnownSlot.Value ??= new Known();
        known.Store = engine.DesktopStore;
        known.On = on;
    }

    // The switch as this game last read or set it, with the settings it belongs to: every press
    // and lift asks it, and a read of the settings hands out a copy of the value.
    private sealed class Known
    {
        public IDesktopStore? Store;
        public bool On;
    }
}
