/*
 * Runs iterator routines: Start runs a body to its first yield, and Advance turns each yielded
 * value into a wait kind with a resume frame or time. StepFrame resumes next-frame and timed
 * waits, StepEndOfFrame the end-of-frame ones. Stopping a routine only sets Done; its record stays
 * in the list until Compact, at the end of either pass, returns it to the pool.
 */
using System.Collections;

namespace Unbroken.Platform;

/// <summary>Steps the routines of one engine: the ordinary phase after the frame hooks and the
/// end-of-frame phase after drawing. Records are pooled and the lists keep their capacity.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<RoutineState> _running = [];
    private readonly Stack<RoutineState> _pool = new();

    public RoutineRunner(Engine engine)
    {
        _engine = engine;
    }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // A default handle has no record, so IsRunning is false and Stop does nothing.
            return default;
        }
        RoutineState state = _pool.Count > 0 ? _pool.Pop() : new RoutineState();
        state.Body = body;
        state.Owner = owner;
        state.Done = false;
        _running.Add(state);
        // The first step may set Done, but only Compact raises Version, so this handle stays tied
        // to this run.
        var handle = new RoutineHandle(state);
        Advance(state);
        return handle;
    }

    public void StepFrame()
    {
        int frame = _engine.FrameCount;
        double now = _engine.Time;
        // Routines started during this pass are appended and were already run to their first wait.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineState s = _running[i];
            if (s.Done || !OwnerAlive(s))
            {
                s.Done = true;
                continue;
            }
            // The tolerance absorbs floating-point rounding: a wait due at 1.5 resumes at
            // 1.4999999999.
            bool due = s.Kind switch
            {
                RoutineWaitKind.NextFrame => frame >= s.ResumeFrame,
                RoutineWaitKind.Seconds => frame >= s.ResumeFrame && now + 1e-9 >= s.ResumeAt,
                _ => false,
            };
            if (due)
            {
                Advance(s);
            }
        }
        Compact();
    }

    public void StepEndOfFrame()
    {
        int frame = _engine.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineState s = _running[i];
            if (s.Done || !OwnerAlive(s))
            {
                s.Done = true;
                continue;
            }
            if (s.Kind == RoutineWaitKind.EndOfFrame && frame >= s.ResumeFrame)
            {
                Advance(s);
            }
        }
        Compact();
    }

    public void StopHidden()
    {
        // Only marks records: a routine can hide an object in mid-pass, and removing entries then
        // would shift the indexes that pass is using.
        for (int i = 0; i < _running.Count; i++)
        {
            RoutineState s = _running[i];
            if (!s.Done && !OwnerAlive(s))
            {
                s.Done = true;
            }
        }
    }

    private static bool OwnerAlive(RoutineState s) =>
        s.Owner is { IsDestroyed: false } o && !o.GameObject.IsDestroyed && o.GameObject.ActiveInHierarchy;

    private void Advance(RoutineState s)
    {
        bool more;
        try
        {
            more = s.Body!.MoveNext();
        }
        catch (Exception ex)
        {
            s.Done = true;
            _engine.ReportError(s.Owner, "routine", ex);
            return;
        }
        // Done can be set during MoveNext, when the body stops itself or hides its owner; the
        // yielded value is then ignored.
        if (!more || s.Done)
        {
            s.Done = true;
            return;
        }
        int frame = _engine.FrameCount;
        switch (s.Body.Current)
        {
            case WaitSeconds ws:
                s.Kind = RoutineWaitKind.Seconds;
                s.ResumeAt = _engine.Time + ws.Duration;
                s.ResumeFrame = frame + 1;
                // Comes after Duration is read, since a pooled wait can be rented again with
                // another length.
                ws.Return();
                break;
            case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                s.Kind = RoutineWaitKind.EndOfFrame;
                // Yielded in frame 10 before the end-of-frame phase, it resumes in 10; during that
                // phase, in 11.
                s.ResumeFrame = _engine.InEndOfFrame ? frame + 1 : frame;
                break;
            default:
                // null, Wait.NextFrame and anything unknown: the next frame.
                s.Kind = RoutineWaitKind.NextFrame;
                s.ResumeFrame = frame + 1;
                break;
        }
    }

    private void Compact()
    {
        // Keeps start order: [A, B done, C] becomes [A, C], with write at 2 and one trailing slot
        // removed.
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            RoutineState s = _running[i];
            if (s.Done)
            {
                // Makes handles to the finished run stale before the record is reused.
                s.Version++;
                s.Body = null;
                s.Owner = null;
                _pool.Push(s);
            }
            else
            {
                _running[write++] = s;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
