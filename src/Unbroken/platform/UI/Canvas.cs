namespace Unbroken.Platform;

/// <summary>
/// Marks the root of a screen-space interface. Objects under it are laid out by their
/// <see cref="UIRect"/> in canvas units: the canvas is <see cref="ReferenceHeight"/> units high
/// whatever the screen, so the interface scales with the screen height and keeps its proportions
/// on wider or narrower screens. Canvas objects are drawn over the world and take presses first.
/// </summary>
public sealed class Canvas : Component
{
    private UIButton? _focused;

    /// <summary>The layout's design width in canvas units.</summary>
    public float ReferenceWidth { get; set; } = 1280f;

    /// <summary>The layout's design height in canvas units; the screen height always maps to it.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Math.Max(1, Engine.ScreenHeight) / ReferenceHeight;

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
