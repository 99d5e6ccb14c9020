namespace Unbroken.Platform;

/// <summary>
/// Marks the root of a screen-space interface. Objects under it are laid out by their
/// <see cref="UIRect"/> in canvas units: the canvas is <see cref="ReferenceHeight"/> units high
/// (or taller, on a screen too narrow for <see cref="MinimumWidth"/>), so the interface scales
/// with the screen and keeps its proportions on wider or narrower screens. Canvas objects are
/// drawn over the world and take presses first.
/// </summary>
public sealed class Canvas : Component
{
    private UIButton? _focused;

    /// <summary>The layout's design height in canvas units; the screen height always maps to it.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>
    /// The narrowest the canvas may be, in canvas units (0 for no limit). A screen narrower than
    /// this for its height scales the interface down further, so what is laid out across this
    /// width still fits side by side in a narrow or portrait window.
    /// </summary>
    public float MinimumWidth { get; set; }

    /// <summary>Screen pixels per canvas unit: the screen height maps to <see cref="ReferenceHeight"/>,
    /// unless the screen is too narrow for <see cref="MinimumWidth"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            float byHeight = Math.Max(1, Engine.ScreenHeight) / ReferenceHeight;
            return MinimumWidth > 0 ? Math.Min(byHeight, Math.Max(1, Engine.ScreenWidth) / MinimumWidth) : byHeight;
        }
    }

    /// <summary>
    /// The button the keyboard's focus ring is on, or null. The renderer draws the ring while the
    /// button is shown; a hidden button loses the focus.
    /// </summary>
    public UIButton? Focused
    {
        get => _focused is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? _focused : null;
        set => _focused = value;
    }

    /// <summary>The whole screen in pixels: the rectangle children of the canvas are laid out in.</summary>
    public ScreenRect ScreenRect => new(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);
}
