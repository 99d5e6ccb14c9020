using System.Numerics;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The left mouse button as the player's finger: press, moves while held, release, and hover
/// moves while up so buttons can light under the pointer. The right button's presses are passed
/// on beside it (the game asks for a hint with it). Read once per frame before the engine's
/// frame runs; the engine itself sends a drag every frame the finger stays down.
/// </summary>
internal sealed class MouseFinger
{
    private readonly PointerInput _input;
    private Vector2 _last = new(float.NaN, float.NaN);
    private bool _down;

    private readonly MouseButtonEvents.Event[] _events = new MouseButtonEvents.Event[256];
    private readonly bool _everyEvent;

    public MouseFinger(PointerInput input)
        : this(input, MouseButtonEvents.TryInstall())
    {
    }

    /// <summary>A finger that reads the noted button events when <paramref name="everyEvent"/> is set (tests note their own).</summary>
    internal MouseFinger(PointerInput input, bool everyEvent)
    {
        _input = input;
        _everyEvent = everyEvent;
    }

    public void Poll()
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            _input.Wheel(wheel);
        }

        if (_everyEvent)
        {
            PollEveryEvent();
            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            _input.SecondaryPress();
        }

        Vector2 position = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        if (pressed && !_down)
        {
            _input.PointerDown(position);
            _down = true;
        }
        else if (position != _last)
        {
            _input.PointerMove(position);
        }

        _last = position;

        // A release also arrives when the button went up outside the window, so the stroke ends.
        if (_down && (released || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _input.PointerUp();
            _down = false;
        }
    }

    // Each press and release in the order the system delivered them, at the point where it
    // happened, so a click within one frame is still a click.
    private void PollEveryEvent()
    {
        for (int count = MouseButtonEvents.Drain(_events); count > 0; count = MouseButtonEvents.Drain(_events))
        {
            Play(count);
        }

        Vector2 position = Raylib.GetMousePosition();
        if (position != _last)
        {
            _input.PointerMove(position);
            _last = position;
        }
    }

    private void Play(int count)
    {
        for (int i = 0; i < count; i++)
        {
            MouseButtonEvents.Event e = _events[i];
            if (e.Button == (int)MouseButton.Right && e.Down)
            {
                // The right button asks for a hint; it never moves or lifts the finger.
                _input.SecondaryPress();
                continue;
            }

            if (e.Button != (int)MouseButton.Left || e.Down == _down)
            {
                continue;
            }

            if (e.Position != _last)
            {
                _input.PointerMove(e.Position);
                _last = e.Position;
            }

            if (e.Down)
            {
                _input.PointerDown(e.Position);
            }
            else
            {
                _input.PointerUp();
            }

            _down = e.Down;
        }
    }
}
