namespace Unbroken.Platform;

/// <summary>
/// A handle on a tween sequence made by <see cref="TweenManager.Sequence"/>: steps appended in
/// order play one after another, starting in the frame the sequence is made. Each value step
/// takes its starting value from the target when the step begins. Steps of zero duration apply
/// at once. Sequences are pooled; a handle to a finished or killed sequence does nothing.
/// </summary>
public readonly struct TweenSequence
{
    private readonly SequenceState? _state;
    private readonly int _version;

    internal TweenSequence(SequenceState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True while the sequence plays (not finished, not killed).</summary>
    public bool IsActive => Live != null;

    private SequenceState? Live =>
        _state != null && _state.Version == _version && !_state.Killed && !_state.Finished ? _state : null;

    /// <summary>Appends a step that scales <paramref name="target"/> uniformly to <paramref name="to"/>.</summary>
    public TweenSequence Scale(GameObject target, float to, double duration) =>
        Add(TweenStepKind.Scale, target, to, duration, null);

    /// <summary>Appends a step that fades the alpha of the target's sprite (or canvas image) to
    /// <paramref name="alpha"/> (0 to 1).</summary>
    public TweenSequence Fade(GameObject target, float alpha, double duration) =>
        Add(TweenStepKind.Fade, target, alpha, duration, null);

    /// <summary>Appends a callback, run when the sequence reaches it (on every repetition).</summary>
    public TweenSequence Call(Action callback) => Add(TweenStepKind.Callback, null, 0, 0, callback);

    /// <summary>Appends a pause.</summary>
    public TweenSequence Delay(double duration) => Add(TweenStepKind.Interval, null, 0, duration, null);

    /// <summary>Plays the sequence <paramref name="loops"/> times in all; -1 repeats without end.
    /// Each repetition starts again from the values the sequence started with.</summary>
    public TweenSequence SetLoops(int loops)
    {
        if (Live is { } s)
        {
            s.LoopsLeft = loops < 0 ? -1 : Math.Max(0, loops - 1);
        }
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence completes (never for endless
    /// or killed sequences).</summary>
    public TweenSequence OnComplete(Action callback)
    {
        if (Live is { } s)
        {
            s.OnComplete = callback;
        }
        return this;
    }

    /// <summary>Stops the sequence where it is, without completing it: values stay as they are.</summary>
    public void Kill()
    {
        if (Live is { } s)
        {
            s.Killed = true;
        }
    }

    private TweenSequence Add(TweenStepKind kind, GameObject? target, float to, double duration, Action? callback)
    {
        if (Live is { } s)
        {
            s.Steps.Add(new TweenStep
            {
                Kind = kind,
                Target = target,
                To = to,
                Duration = duration,
                Callback = callback,
            });
        }
        return this;
    }
}
