using System.Numerics;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The first connected gamepad, fed into the engine's <see cref="PadInput"/> once per frame. Pads
/// may come and go while the game runs: the first one available is used, and unplugging it lets
/// go of everything it held.
/// </summary>
internal sealed class WindowGamepad
{
    /// <summary>The pad buttons the game reads, by raylib's names for their places.</summary>
    internal static readonly (GamepadButton Raylib, PadButton Button)[] Map =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
    ];

    private const int MaxPads = 4;

    private readonly PadInput _pad;
    private readonly IGamepadSource _source;
    private readonly bool[] _down = new bool[Map.Length];
    private int _current = -1;

    public WindowGamepad(PadInput pad, IGamepadSource source)
    {
        _pad = pad;
        _source = source;
    }

    public void Poll()
    {
        if (_current >= 0 && !_source.IsAvailable(_current))
        {
            _current = -1;
            Array.Clear(_down);
            _pad.ReleaseAll();
        }

        if (_current < 0)
        {
            for (int i = 0; i < MaxPads && _current < 0; i++)
            {
                if (_source.IsAvailable(i))
                {
                    _current = i;
                }
            }
        }

        _pad.IsConnected = _current >= 0;
        if (_current < 0)
        {
            return;
        }

        for (int i = 0; i < Map.Length; i++)
        {
            bool down = _source.IsButtonDown(_current, Map[i].Raylib);
            if (down != _down[i])
            {
                if (down)
                {
                    _pad.ButtonDown(Map[i].Button);
                }
                else
                {
                    _pad.ButtonUp(Map[i].Button);
                }

                _down[i] = down;
            }
        }

        _pad.SetLeftStick(new Vector2(_source.Axis(_current, GamepadAxis.LeftX), _source.Axis(_current, GamepadAxis.LeftY)));
    }
}
