using System.Numerics;

namespace Unbroken.Platform;

/// <summary>A pointer event as delivered to a target: where the finger is, in screen pixels
/// (origin top left, y down).</summary>
public readonly struct PointerEvent
{
    /// <summary>Creates an event at a screen position.</summary>
    public PointerEvent(Vector2 screenPosition, int frame)
    {
        ScreenPosition = screenPosition;
        Frame = frame;
    }

    /// <summary>The pointer position in screen pixels, y down.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The engine frame the event belongs to.</summary>
    public int Frame { get; }
}
