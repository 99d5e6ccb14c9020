using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> one frame at a time: the host calls <see cref="Step"/>
/// once per frame, before the engine's frame runs, and stops when <see cref="IsFinished"/>.
/// </summary>
/// <remarks>
/// Cells are turned into screen pixels when their line runs, not when the script is read, so a
/// script follows the board wherever the camera put it. A line that cannot be carried out (a cell
/// with nothing to press, a missing button) stops the script with <see cref="Error"/> set.
/// Stepping allocates nothing.
/// </remarks>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly IScriptPointer _pointer;
    private readonly CellToScreen _cellToScreen;
    private int _stepIndex;
    private int _frameInStep;

    /// <summary>Plays <paramref name="script"/>, which must be valid, into <paramref name="pointer"/>.</summary>
    public ScriptPlayer(InputScript script, IScriptPointer pointer, CellToScreen cellToScreen)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(pointer);
        ArgumentNullException.ThrowIfNull(cellToScreen);
        if (!script.IsValid)
        {
            throw new ArgumentException("The script has errors; report them instead of playing it.", nameof(script));
        }

        _steps = script.Steps;
        _pointer = pointer;
        _cellToScreen = cellToScreen;
    }

    /// <summary>
    /// The work a <c>settle</c> line waits for; without it <c>settle</c> passes its frames like
    /// <c>wait</c>.
    /// </summary>
    public BackgroundWork? Background { get; init; }

    /// <summary>True once every line has run (or one failed).</summary>
    public bool IsFinished => _stepIndex >= _steps.Count || Error is not null;

    /// <summary>The line that could not be carried out, or null.</summary>
    public ScriptError? Error { get; private set; }

    /// <summary>How many frames have been stepped.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>The line of the step the next frame belongs to, or 0 when finished.</summary>
    public int CurrentLine => IsFinished ? 0 : _steps[_stepIndex].Line;

    /// <summary>
    /// Carries out this frame's part of the script. Returns false (doing nothing) once finished.
    /// </summary>
    public bool Step()
    {
        if (IsFinished)
        {
            return false;
        }

        ScriptStep step = _steps[_stepIndex];
        FramesPlayed++;
        switch (step.Kind)
        {
            case ScriptStepKind.Press:
                if (TryResolve(step, out Vector2 down))
                {
                    _pointer.Down(down);
                }

                break;

            case ScriptStepKind.Drag:
                if (TryResolve(step, out Vector2 at))
                {
                    _pointer.Move(at);
                }

                break;

            case ScriptStepKind.Release:
                _pointer.Up();
                break;

            case ScriptStepKind.Click:
                if (_frameInStep == 0)
                {
                    if (!_pointer.Click(step.ButtonPath))
                    {
                        Error = new ScriptError(step.Line, "there is no shown button at Canvas/" + step.ButtonPath);
                    }
                }
                else
                {
                    _pointer.Up();
                }

                break;

            case ScriptStepKind.Key:
                if (_frameInStep == 0)
                {
                    KeyDown(step);
                }
                else
                {
                    KeyUp(step);
                }

                break;

            case ScriptStepKind.KeyDown:
                KeyDown(step);
                break;

            case ScriptStepKind.KeyUp:
                KeyUp(step);
                break;

            case ScriptStepKind.Pad:
                if (_frameInStep == 0)
                {
                    _pointer.PadDown(step.PadButton);
                }
                else
                {
                    _pointer.PadUp(step.PadButton);
                }

                break;

            case ScriptStepKind.RightPress:
                if (_frameInStep == 0)
                {
                    _pointer.SecondaryPress();
                }

                break;

            default:
                // hold, wait and settle: the finger stays as it is.
                break;
        }

        // A settle line ends on the first frame that finds the background idle: the game takes up
        // what the work produced in this same frame, before the next line runs. While it waits,
        // each frame gives the work a moment of the processor: a headless loop runs its frames
        // as fast as it can, and would otherwise use up the line's frames before a worker even
        // starts. The frame itself never waits for the work.
        bool settled = false;
        if (step.Kind == ScriptStepKind.Settle && Background is not null)
        {
            settled = !Background.IsBusy;
            if (!settled)
            {
                Thread.Sleep(1);
            }
        }
        if (Error is null && (++_frameInStep >= step.Frames || settled))
        {
            _frameInStep = 0;
            _stepIndex++;
        }

        return true;
    }

    // Shift goes down before the key and up after it, as a player's fingers would.
    private void KeyDown(in ScriptStep step)
    {
        if (step.WithShift)
        {
            _pointer.KeyDown(Key.Shift);
        }

        _pointer.KeyDown(step.Key);
    }

    private void KeyUp(in ScriptStep step)
    {
        _pointer.KeyUp(step.Key);
        if (step.WithShift)
        {
            _pointer.KeyUp(Key.Shift);
        }
    }

    private bool TryResolve(in ScriptStep step, out Vector2 screenPx)
    {
        ScriptPoint point = step.Point;
        if (!point.IsCell)
        {
            screenPx = new Vector2(point.X, point.Y);
            return true;
        }

        if (_cellToScreen(point.Row, point.Column, out screenPx))
        {
            return true;
        }

        Error = new ScriptError(step.Line, "cell " + point.Row + " " + point.Column + " has no block or marker to press");
        return false;
    }
}
