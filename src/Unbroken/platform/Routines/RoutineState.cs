/*
 * Holds one run's iterator, owner and wait; records are reused, so Version tells one run from the
 * next.
 */
using System.Collections;

namespace Unbroken.Platform;

internal enum RoutineWaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
}

internal sealed class RoutineState
{
    public IEnumerator? Body;
    public Component? Owner;
    public int Version;
    public bool Done;
    public RoutineWaitKind Kind;
    public double ResumeAt;
    public int ResumeFrame;
}
