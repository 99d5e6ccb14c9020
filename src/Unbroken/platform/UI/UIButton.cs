using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// A pressable area: its object's <see cref="UIRect"/>. A press on it and a release still over it
/// make a click, which runs every added listener in the order they were added. The hover and
/// pressed flags are there for the renderer's feedback.
/// </summary>
public sealed class UIButton : Component
{
    private readonly List<Action> _listeners = [];

    /// <summary>When false the button still takes presses (so they do not fall through to the
    /// board) but does not click.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on the button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Adds a click listener; listeners add up.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Runs the listeners as a click would (when interactable).</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }
        // Index loop over a count taken first: a listener that adds another does not run it now.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception ex)
            {
                Engine.ReportError(this, "click listener", ex);
            }
        }
    }

    /// <summary>The button's rectangle on the screen, in pixels.</summary>
    public ScreenRect GetScreenRect() => GameObject.GetComponent<UIRect>()?.GetScreenRect() ?? default;

    /// <summary>True when the screen point lies on the button.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        GameObject.GetComponent<UIRect>() is { } rect && rect.GetScreenRect().Contains(screen);
}
