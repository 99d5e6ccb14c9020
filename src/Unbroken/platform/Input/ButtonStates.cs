namespace Unbroken.Platform;

/// <summary>
/// Held, pressed and repeating flags for a small set of buttons (keys or pad buttons),
/// fed by queued host events and turned into this frame's flags at the start of the frame.
/// </summary>
/// <remarks>
/// Events are queued rather than applied at once so that a press and release that both arrive
/// between two frames still count as a press in the next frame. Several presses between two
/// frames are handed on one a frame, in the order they came, so each tap counts once and a reader
/// that looks at the buttons in its own order still sees them in the player's; only the modifier
/// (Shift) goes with the press after it, so Shift+Tab stays one chord. A button can also be held by a
/// second source (<see cref="SetExtra"/>, the gamepad's stick): it is down while either holds it.
/// Repeats are timed on the engine's clock, never the wall clock. Nothing here allocates once
/// the queue has grown to a frame's worth of events.
/// </remarks>
internal sealed class ButtonStates
{
    /// <summary>Seconds a button is held before it starts repeating.</summary>
    public const double RepeatDelay = 0.3;

    /// <summary>Seconds between repeats once repeating (about eight a second).</summary>
    public const double RepeatInterval = 1.0 / 8.0;

    private readonly bool[] _held;
    private readonly bool[] _extra;
    private readonly bool[] _down;
    private readonly bool[] _pressed;
    private readonly bool[] _repeated;
    private readonly double[] _nextRepeat;
    private readonly List<int> _queue = new(16);
    private readonly int _modifier;
    private bool _pressedThisFrame;

    /// <summary>Flags for <paramref name="count"/> buttons; <paramref name="modifier"/> (if any) is held with others, never tapped alone.</summary>
    public ButtonStates(int count, int modifier = -1)
    {
        _modifier = modifier;
        _held = new bool[count];
        _extra = new bool[count];
        _down = new bool[count];
        _pressed = new bool[count];
        _repeated = new bool[count];
        _nextRepeat = new double[count];
    }

    public void Queue(int index, bool down)
    {
        if ((uint)index < (uint)_down.Length)
        {
            _queue.Add((index << 1) | (down ? 1 : 0));
        }
    }

    public void SetExtra(int index, bool held) => _extra[index] = held;

    public bool IsDown(int index) => (uint)index < (uint)_down.Length && _down[index];

    public bool WasPressed(int index) => (uint)index < (uint)_down.Length && _pressed[index];

    /// <summary>True in a frame in which any button went down.</summary>
    public bool AnyPressed { get; private set; }

    public bool WasPressedOrRepeated(int index) => (uint)index < (uint)_down.Length && (_pressed[index] || _repeated[index]);

    /// <summary>Lets go of everything at once (the window lost the keyboard, the pad was unplugged).</summary>
    public void ReleaseAll()
    {
        _queue.Clear();
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i])
            {
                Queue(i, false);
            }

            _extra[i] = false;
        }
    }

    /// <summary>Turns the queued events and the second source into this frame's flags.</summary>
    public void Process(double now)
    {
        Array.Clear(_pressed);
        Array.Clear(_repeated);
        _pressedThisFrame = false;
        AnyPressed = false;
        int played = _queue.Count;
        for (int q = 0; q < _queue.Count; q++)
        {
            int index = _queue[q] >> 1;
            bool down = (_queue[q] & 1) == 1;
            if (down == _held[index])
            {
                continue;
            }

            if (down && index != _modifier && _pressedThisFrame)
            {
                // Another press came before this frame: each is a press of its own, in the order
                // they came, so the rest waits for the next frame.
                played = q;
                break;
            }

            _pressedThisFrame |= down && index != _modifier;

            _held[index] = down;
            Update(index, now);
        }

        _queue.RemoveRange(0, played);
        for (int i = 0; i < _down.Length; i++)
        {
            Update(i, now);
            if (_down[i] && !_pressed[i] && now + 1e-9 >= _nextRepeat[i])
            {
                _repeated[i] = true;
                _nextRepeat[i] += RepeatInterval;

                // After a stall the repeats resume at their pace instead of bunching up.
                if (_nextRepeat[i] < now)
                {
                    _nextRepeat[i] = now + RepeatInterval;
                }
            }
        }
    }

    private void Update(int index, double now)
    {
        bool down = _held[index] || _extra[index];
        if (down && !_down[index])
        {
            _down[index] = true;
            _pressed[index] = true;
            AnyPressed = true;
            _nextRepeat[index] = now + RepeatDelay;
        }
        else if (!down && _down[index])
        {
            _down[index] = false;
        }
    }
}
