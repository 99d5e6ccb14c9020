namespace Unbroken.Platform;

/// <summary>A line of text in its object's <see cref="UIRect"/>, vertically centred.</summary>
public sealed class UIText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Text colour.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
}
