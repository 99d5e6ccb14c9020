namespace Unbroken.Platform;

/// <summary>The keyboard keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>The letter W.</summary>
    W,

    /// <summary>The letter A.</summary>
    A,

    /// <summary>The letter S.</summary>
    S,

    /// <summary>The letter D.</summary>
    D,

    /// <summary>Enter (either Enter key).</summary>
    Enter,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Esc.</summary>
    Escape,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>The letter R.</summary>
    R,

    /// <summary>The letter M.</summary>
    M,

    /// <summary>The letter H.</summary>
    H,

    /// <summary>F11.</summary>
    F11,

    /// <summary>The letter L.</summary>
    L,

    /// <summary>F1.</summary>
    F1,

    /// <summary>Page Up.</summary>
    PageUp,

    /// <summary>Page Down.</summary>
    PageDown,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>The letter V.</summary>
    V,

    /// <summary>Either Ctrl key.</summary>
    Control,
}
