using System.Numerics;

namespace Unbroken.Platform;

/// <summary>Plays the finger actions of an input script into an engine's pointer, exactly as a
/// mouse would: a click presses the centre of the named canvas button.</summary>
public sealed class EngineScriptPointer : IScriptPointer
{
    private readonly Engine _engine;

    /// <summary>Creates the adapter over an engine.</summary>
    public EngineScriptPointer(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <inheritdoc />
    public void Down(Vector2 screenPx) => _engine.Input.PointerDown(screenPx);

    /// <inheritdoc />
    public void Move(Vector2 screenPx) => _engine.Input.PointerMove(screenPx);

    /// <inheritdoc />
    public void Up() => _engine.Input.PointerUp();

    /// <inheritdoc />
    public bool Click(string buttonPath)
    {
        ArgumentNullException.ThrowIfNull(buttonPath);
        GameObject? obj = _engine.Scene.Find("Canvas/" + buttonPath.TrimStart('/'));
        if (obj is not { ActiveInHierarchy: true } || obj.GetComponent<UIButton>() is not { } button)
        {
            return false;
        }
        Vector2 centre = button.GetScreenRect().Center;
        _engine.Input.PointerMove(centre);
        _engine.Input.PointerDown(centre);
        return true;
    }

    /// <inheritdoc />
    public void SecondaryPress() => _engine.Input.SecondaryPress();

    /// <inheritdoc />
    public void KeyDown(Key key) => _engine.Keys.KeyDown(key);

    /// <inheritdoc />
    public void KeyUp(Key key) => _engine.Keys.KeyUp(key);

    /// <inheritdoc />
    public void PadDown(PadButton button) => _engine.Pad.ButtonDown(button);

    /// <inheritdoc />
    public void PadUp(PadButton button) => _engine.Pad.ButtonUp(button);
}
