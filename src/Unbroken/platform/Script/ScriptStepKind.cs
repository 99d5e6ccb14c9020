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
}
