using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// Receives the finger actions of a <see cref="ScriptPlayer"/>. The host turns them into the same
/// pointer events a mouse or touch would make.
/// </summary>
public interface IScriptPointer
{
    /// <summary>The finger goes down at <paramref name="screenPx"/> (pixels, y down).</summary>
    void Down(Vector2 screenPx);

    /// <summary>The finger, still down, is at <paramref name="screenPx"/> this frame.</summary>
    void Move(Vector2 screenPx);

    /// <summary>The finger goes up where it is.</summary>
    void Up();

    /// <summary>
    /// The finger goes down on the shown canvas button at <paramref name="buttonPath"/> (a path
    /// under "Canvas"); the player calls <see cref="Up"/> on the next frame to finish the click.
    /// Returns false when there is no such button.
    /// </summary>
    bool Click(string buttonPath);

    /// <summary>The second (right) mouse button is pressed; it leaves the finger as it is. Hosts without one leave this out.</summary>
    void SecondaryPress()
    {
    }

    /// <summary>A key goes down. Hosts without a keyboard leave this out.</summary>
    void KeyDown(Key key)
    {
    }

    /// <summary>A key goes up.</summary>
    void KeyUp(Key key)
    {
    }

    /// <summary>A gamepad button goes down. Hosts without a gamepad leave this out.</summary>
    void PadDown(PadButton button)
    {
    }

    /// <summary>A gamepad button goes up.</summary>
    void PadUp(PadButton button)
    {
    }
}
