namespace Unbroken.Platform;

/// <summary>Horizontal placement of a text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}
