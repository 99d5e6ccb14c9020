using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// The gamepad as the game sees it, one frame at a time, in the same way as <see cref="KeyInput"/>:
/// the host queues button events and sets the left stick, the engine turns them into this frame's
/// flags. The left stick pushed past its dead zone holds the D-pad button of that way, so the
/// game reads one set of directions, with the same repeat as a held key.
/// </summary>
public sealed class PadInput
{
    /// <summary>How far the stick must be pushed (0 to 1) before it counts as a direction.</summary>
    public const float DeadZone = 0.5f;

    // A little lower for letting go than for engaging, so a stick resting near the edge of the
    // dead zone does not flicker between held and let go.
    private const float ReleaseZone = 0.35f;

    private readonly ButtonStates _states = new((int)PadButton.Back + 1);
    private Vector2 _stick;
    private int _stickButton = -1;

    internal PadInput()
    {
    }

    /// <summary>True while the host sees a gamepad.</summary>
    public bool IsConnected { get; set; }

    /// <summary>Queues a button going down.</summary>
    public void ButtonDown(PadButton button) => _states.Queue((int)button, true);

    /// <summary>Queues a button going up.</summary>
    public void ButtonUp(PadButton button) => _states.Queue((int)button, false);

    /// <summary>The left stick, x to the right and y down, each from -1 to 1.</summary>
    public void SetLeftStick(Vector2 stick) => _stick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? stick : Vector2.Zero;

    /// <summary>Queues every held button going up and centres the stick (the pad was unplugged).</summary>
    public void ReleaseAll()
    {
        _states.ReleaseAll();
        _stick = Vector2.Zero;
    }

    /// <summary>True while the button is held (a direction also while the stick holds it).</summary>
    public bool IsDown(PadButton button) => _states.IsDown((int)button);

    /// <summary>True in the frame the button went down.</summary>
    public bool WasPressed(PadButton button) => _states.WasPressed((int)button);

    /// <summary>True in a frame in which any button went down.</summary>
    public bool AnyPressed => _states.AnyPressed;

    /// <summary>True in the frame the button went down and in every frame it repeats while held.</summary>
    public bool WasPressedOrRepeated(PadButton button) => _states.WasPressedOrRepeated((int)button);

    internal void Process(double now)
    {
        int wanted = StickButton();
        if (wanted != _stickButton)
        {
            if (_stickButton >= 0)
            {
                _states.SetExtra(_stickButton, false);
            }

            if (wanted >= 0)
            {
                _states.SetExtra(wanted, true);
            }

            _stickButton = wanted;
        }

        _states.Process(now);
    }

    // The way the stick points most, once it is far enough from the centre.
    private int StickButton()
    {
        float length = _stick.Length();
        float needed = _stickButton >= 0 ? ReleaseZone : DeadZone;
        if (length < needed)
        {
            return -1;
        }

        if (MathF.Abs(_stick.X) >= MathF.Abs(_stick.Y))
        {
            return (int)(_stick.X < 0 ? PadButton.Left : PadButton.Right);
        }

        return (int)(_stick.Y < 0 ? PadButton.Up : PadButton.Down);
    }
}
