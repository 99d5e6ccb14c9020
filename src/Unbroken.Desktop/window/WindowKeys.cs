using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The keyboard of the window, fed into the engine's <see cref="KeyInput"/> once per frame
/// before the engine's frame runs.
/// </summary>
internal sealed class WindowKeys
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Map =
    [
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    private readonly KeyInput _keys;
    private readonly bool[] _down = new bool[Map.Length];
    private bool _focused = true;

    public WindowKeys(KeyInput keys)
    {
        _keys = keys;
    }

    /// <summary>Reads the keyboard. It is read during a replay too: a script's keys and the player's add up.</summary>
    public void Poll()
    {
        // Keys let go while another window had the keyboard never report their release here.
        bool focused = Raylib.IsWindowFocused();
        if (!focused && _focused)
        {
            Array.Clear(_down);
            _keys.ReleaseAll();
        }

        _focused = focused;
        if (!focused)
        {
            return;
        }

        for (int i = 0; i < Map.Length; i++)
        {
            // A press and release between two polls still shows as pressed: it becomes a tap.
            bool down = Raylib.IsKeyDown(Map[i].Raylib);
            bool tapped = !down && Raylib.IsKeyPressed(Map[i].Raylib);
            if (down != _down[i] || tapped)
            {
                if (down || tapped)
                {
                    _keys.KeyDown(Map[i].Key);
                }

                if (!down)
                {
                    _keys.KeyUp(Map[i].Key);
                }

                _down[i] = down;
            }
        }
    }
}
