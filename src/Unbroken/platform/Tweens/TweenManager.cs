namespace Unbroken.Platform;

/// <summary>Runs the tween sequences of one engine once a frame, after the routines. Sequences are
/// pooled with their step lists, so a steady stream of tweens allocates nothing.</summary>
public sealed class TweenManager
{
    private readonly Engine _engine;
    private readonly List<SequenceState> _active = [];
    private readonly Stack<SequenceState> _pool = new();

    internal TweenManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Number of sequences playing.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Starts a new, empty sequence; append steps to it in this frame.</summary>
    public TweenSequence Sequence()
    {
        SequenceState s = _pool.Count > 0 ? _pool.Pop() : new SequenceState();
        s.Reset();
        s.CreatedFrame = _engine.FrameCount;
        _active.Add(s);
        return new TweenSequence(s);
    }

    internal void Update(double dt)
    {
        int frame = _engine.FrameCount;
        // Sequences made by callbacks in this pass are appended and get their first (zero) step here.
        for (int i = 0; i < _active.Count; i++)
        {
            SequenceState s = _active[i];
            if (s.Killed || s.Finished)
            {
                continue;
            }
            // A sequence made during this frame starts now rather than a frame's time in.
            s.Advance(s.CreatedFrame == frame ? 0 : dt, _engine);
            if (s.CreatedFrame == frame)
            {
                s.CreatedFrame = -1;
            }
        }
        int write = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            SequenceState s = _active[i];
            if (s.Killed || s.Finished)
            {
                s.Version++;
                s.Reset();
                _pool.Push(s);
            }
            else
            {
                _active[write++] = s;
            }
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
