using System.Runtime.InteropServices;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The keyboard of the window, fed into the engine's <see cref="KeyInput"/> once per frame
/// before the engine's frame runs.
/// </summary>
internal sealed unsafe class WindowKeys
{
    // An input method name no server answers to: the window library then opens none.
    private static readonly byte[] NoInputMethod = "@im=unbroken-keys\0"u8.ToArray();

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
        (KeyboardKey.V, Key.V),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
    ];

    private readonly KeyInput _keys;
    private readonly bool[] _down = new bool[Map.Length];
    private bool _focused = true;

    public WindowKeys(KeyInput keys)
    {
        _keys = keys;
    }

    /// <summary>
    /// Call before the window opens. On X11 the window library drops a key press that carries
    /// the same time as the previous press of that key when an input method is open (it takes
    /// them for the method's copies), so keys sent quickly by automation or a remote desktop
    /// (three Rights in the same millisecond) would count once. The game takes no typed text, so
    /// it asks for no input method and every press comes through. Only this process is touched.
    /// </summary>
    public static void BeforeWindowOpens()
    {
        nint setenv = NativeExport.FindInLibc("setenv");
        if (setenv == 0)
        {
            return;
        }

        // The window library reads XMODIFIERS from the C environment, which Environment does
        // not write to on Linux.
        var set = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)setenv;
        fixed (byte* name = "XMODIFIERS\0"u8)
        fixed (byte* value = NoInputMethod)
        {
            set(name, value, 1);
        }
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

        // Raylib keeps only each key's state at the end of the frame, so a key pressed and let go
        // between two polls reads as up and unpressed; its queue of presses still has it, once
        // for every press and in the order they came, which is the order they are handed on in.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < Map.Length; i++)
            {
                if ((int)Map[i].Raylib != pressed)
                {
                    continue;
                }

                if (_down[i])
                {
                    _keys.KeyUp(Map[i].Key);
                }

                _keys.KeyDown(Map[i].Key);
                _down[i] = true;
            }
        }

        for (int i = 0; i < Map.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Map[i].Raylib);
            if (down != _down[i])
            {

                if (down)
                {
                    _keys.KeyDown(Map[i].Key);
                }
                else
                {
                    _keys.KeyUp(Map[i].Key);
                }

                _down[i] = down;
            }
        }
    }
}
