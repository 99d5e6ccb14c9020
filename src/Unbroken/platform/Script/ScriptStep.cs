namespace Unbroken.Platform;

/// <summary>One parsed script line: what it does, for how many frames, and where it came from.</summary>
/// <param name="Kind">The command.</param>
/// <param name="Line">The 1-based line number in the script.</param>
/// <param name="Frames">How many frames the line takes.</param>
/// <param name="Point">Where the finger goes (press and drag).</param>
/// <param name="ButtonPath">The button path under "Canvas" (click), else "".</param>
/// <param name="Key">The key (key, keydown, keyup).</param>
/// <param name="WithShift">True when Shift is held with the key ("Shift+Tab").</param>
/// <param name="PadButton">The gamepad button (pad).</param>
public readonly record struct ScriptStep(
    ScriptStepKind Kind,
    int Line,
    int Frames,
    ScriptPoint Point,
    string ButtonPath,
    Key Key = default,
    bool WithShift = false,
    PadButton PadButton = default);
