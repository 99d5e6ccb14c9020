namespace Unbroken.Platform;

/// <summary>
/// The keyboard as the game sees it, one frame at a time. The host queues what happened since
/// the last frame (<see cref="KeyDown"/>, <see cref="KeyUp"/>); at the start of the next frame,
/// before the pointer, the engine turns it into this frame's flags, which stay the same for the
/// whole frame so every reader sees the same keys.
/// </summary>
/// <remarks>
/// A key tapped and let go between two frames still reads as pressed in the next frame. Holding a
/// key repeats it (<see cref="WasPressedOrRepeated"/>) after <see cref="RepeatDelay"/> seconds,
/// then every <see cref="RepeatInterval"/> seconds, on the engine's clock.
/// </remarks>
public sealed class KeyInput
{
    /// <summary>Seconds a key is held before it starts repeating.</summary>
    public const double RepeatDelay = ButtonStates.RepeatDelay;

    /// <summary>Seconds between repeats.</summary>
    public const double RepeatInterval = ButtonStates.RepeatInterval;

    // Room for every key: the last one is Control.
    private readonly ButtonStates _states = new((int)Key.Control + 1, (int)Key.Shift);

    internal KeyInput()
    {
    }

    /// <summary>Queues a key going down.</summary>
    public void KeyDown(Key key) => _states.Queue((int)key, true);

    /// <summary>Queues a key going up.</summary>
    public void KeyUp(Key key) => _states.Queue((int)key, false);

    /// <summary>Queues every held key going up (the window lost the keyboard).</summary>
    public void ReleaseAll() => _states.ReleaseAll();

    /// <summary>True while the key is held.</summary>
    public bool IsDown(Key key) => _states.IsDown((int)key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => _states.WasPressed((int)key);

    /// <summary>True in a frame in which any key went down.</summary>
    public bool AnyPressed => _states.AnyPressed;

    /// <summary>True in the frame the key went down and in every frame it repeats while held.</summary>
    public bool WasPressedOrRepeated(Key key) => _states.WasPressedOrRepeated((int)key);

    internal void Process(double now) => _states.Process(now);
}
