namespace Unbroken.Platform;

/// <summary>
/// Implemented by a component that takes touches on its object (which needs a <see cref="HitBox"/>).
/// The object under a press gets <see cref="OnPointerDown"/>; then, on every later frame while the
/// finger stays down, <see cref="OnPointerDrag"/> (moved or not), and <see cref="OnPointerUp"/>
/// when it lifts, wherever the finger is by then.
/// </summary>
public interface IPointerTarget
{
    /// <summary>The press began on this object.</summary>
    void OnPointerDown(in PointerEvent e);

    /// <summary>One frame of the finger held down after a press on this object.</summary>
    void OnPointerDrag(in PointerEvent e);

    /// <summary>The finger that pressed this object lifted.</summary>
    void OnPointerUp(in PointerEvent e);
}
