namespace Unbroken.Platform;

/// <summary>What one line of an input script does.</summary>
public enum ScriptStepKind
{
    /// <summary>Finger down at a point (one frame).</summary>
    Press,

    /// <summary>Finger, still down, moves to a point (one frame).</summary>
    Drag,

    /// <summary>Finger stays down where it is for a number of frames.</summary>
    Hold,

    /// <summary>Finger up (one frame).</summary>
    Release,

    /// <summary>Press a canvas button by path, release it on the next frame (two frames).</summary>
    Click,

    /// <summary>A number of frames with no change of input.</summary>
    Wait,

    /// <summary>Tap a key: down for one frame, up on the next (two frames).</summary>
    Key,

    /// <summary>A key goes down and stays down (one frame).</summary>
    KeyDown,

    /// <summary>A held key goes up (one frame).</summary>
    KeyUp,

    /// <summary>Tap a gamepad button: down for one frame, up on the next (two frames).</summary>
    Pad,

    /// <summary>Press and let go the right mouse button (two frames); the finger stays as it is.</summary>
    RightPress,

    /// <summary>Frames with no change of input until no background work runs, at most a number of them.</summary>
    Settle,
}
