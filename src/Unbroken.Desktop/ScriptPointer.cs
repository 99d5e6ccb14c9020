using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>Turns a replayed script's finger actions into the engine's pointer events.</summary>
internal sealed class ScriptPointer : IScriptPointer
{
    private readonly Engine _engine;

    public ScriptPointer(Engine engine)
    {
        _engine = engine;
    }

    public void Down(Vector2 screenPx) => _engine.Input.PointerDown(screenPx);

    public void Move(Vector2 screenPx) => _engine.Input.PointerMove(screenPx);

    public void Up() => _engine.Input.PointerUp();

    public bool Click(string buttonPath)
    {
        GameObject? obj = _engine.Scene.Find("Canvas/" + buttonPath);
        if (obj is null || !obj.ActiveInHierarchy || obj.GetComponent<UIButton>() is not { } button)
        {
            return false;
        }

        // Pressed at its centre, the button is what the engine's hit test finds, as for a player.
        Vector2 centre = button.GetScreenRect().Center;
        _engine.Input.PointerMove(centre);
        _engine.Input.PointerDown(centre);
        return true;
    }
}
