namespace Unbroken.Platform;

/// <summary>
/// The gamepad buttons the game reads, by their place on the pad (A is the bottom face button,
/// B the right, X the left, Y the top). The left stick counts as the D-pad.
/// </summary>
public enum PadButton
{
    /// <summary>D-pad up, or the left stick pushed up.</summary>
    Up,

    /// <summary>D-pad down, or the left stick pushed down.</summary>
    Down,

    /// <summary>D-pad left, or the left stick pushed left.</summary>
    Left,

    /// <summary>D-pad right, or the left stick pushed right.</summary>
    Right,

    /// <summary>The bottom face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,

    /// <summary>Start (or Menu / Options).</summary>
    Start,

    /// <summary>Back (or Select / View / Share), left of the pad's middle.</summary>
    Back,
}
