using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The feedback switch: with it on, a refused step shakes the stroke's end and sounds, once per
/// refused block, and the step sounds climb in pitch as the stroke grows. Off (the default) the
/// board answers only as the game itself does: a refused step and a stay are silent, and every
/// sound plays at volume 1 and pitch 1. The choice is kept in the desktop settings under
/// "feedback".
/// </summary>
public static class SFeedback
{
    /// <summary>Key of the switch in the desktop settings.</summary>
    public const string StoreKey = "feedback";

    /// <summary>Whether feedback is on: read from the desktop settings.</summary>
    public static bool IsOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.DesktopStore.GetBool(StoreKey, false);
    }

    /// <summary>Turns feedback on or off for good, from the next finger point on.</summary>
    public static void Set(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.DesktopStore.SetBool(StoreKey, on);
        if (SBoardFeel.Instance is { } feel && feel.Engine == engine)
        {
            feel.feedbackOn = on;
        }
    }

    /// <summary>Whether the running game gives feedback now (false before the board's feel exists).</summary>
    public static bool IsOnNow => SBoardFeel.Instance?.feedbackOn ?? false;
}
