namespace Unbroken.Platform;

/// <summary>Which way a partly filled image grows as its fill amount rises.</summary>
public enum FillDirection
{
    /// <summary>From the left edge to the right.</summary>
    LeftToRight,

    /// <summary>From the right edge to the left.</summary>
    RightToLeft,

    /// <summary>From the bottom edge up.</summary>
    BottomToTop,

    /// <summary>From the top edge down.</summary>
    TopToBottom,
}
