namespace Unbroken.Platform;

/// <summary>A wait of some seconds of engine time. Instances made with <c>new</c> may be kept and
/// yielded any number of times; those from <see cref="Wait.Seconds"/> go back to a pool when read.</summary>
public sealed class WaitSeconds : Wait
{
    private static readonly Stack<WaitSeconds> Pool = new();

    /// <summary>A reusable wait of <paramref name="seconds"/>.</summary>
    public WaitSeconds(double seconds)
    {
        Duration = seconds;
    }

    /// <summary>Length of the wait in seconds.</summary>
    public double Duration { get; private set; }

    internal bool Pooled { get; private set; }

    internal static WaitSeconds Rent(double seconds)
    {
        // The pool is per thread in effect: the engine runs on one thread, and tests that run
        // engines in parallel each take and return whole instances under the lock.
        lock (Pool)
        {
            if (Pool.TryPop(out var w))
            {
                w.Duration = seconds;
                return w;
            }
        }
        return new WaitSeconds(seconds) { Pooled = true };
    }

    internal void Return()
    {
        if (!Pooled)
        {
            return;
        }
        lock (Pool)
        {
            Pool.Push(this);
        }
    }
}
