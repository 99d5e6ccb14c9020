namespace Unbroken.Platform;

/// <summary>A tinted atlas visual filling its object's <see cref="UIRect"/>; a fill amount below 1
/// shows only part of it, cut along <see cref="FillDirection"/>.</summary>
public sealed class UIImage : Component
{
    private float _fill = 1f;

    /// <summary>Name of the atlas visual; replace it to change the picture.</summary>
    public string VisualId { get; set; } = "";

    /// <summary>Colour multiplied into the art; its alpha is the fade.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>How much of the image shows, from 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When true (the default) a press on the image reaches nothing behind it, as on a
    /// panel's card; set it false for art that only decorates.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Which way the shown part grows with the fill amount.</summary>
    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>The part of the rectangle that shows at the current fill, in pixels.</summary>
    public ScreenRect GetFilledRect()
    {
        ScreenRect r = GameObject.GetComponent<UIRect>()?.GetScreenRect() ?? default;
        float f = _fill;
        return FillDirection switch
        {
            FillDirection.LeftToRight => r with { Width = r.Width * f },
            FillDirection.RightToLeft => new ScreenRect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height),
            FillDirection.BottomToTop => new ScreenRect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f),
            _ => r with { Height = r.Height * f },
        };
    }
}
