using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// The keys the desktop handles itself: F11 switches between a window and borderless full screen
/// (the next frame reports the resize). Esc is only noted here, for the game to use.
/// </summary>
internal sealed class WindowKeys
{
    /// <summary>True in the frame Esc went down.</summary>
    public bool EscapePressed { get; private set; }

    public void Poll()
    {
        EscapePressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // Borderless rather than exclusive full screen: it keeps the screen and render sizes in agreement.
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
