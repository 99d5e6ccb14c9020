namespace Unbroken.Platform;

/// <summary>A wait of some seconds of engine time. Instances made with <c>new</c> may be kept and
/// yielded any number of times; those from <see cref="Wait.Seconds"/> go back to a pool when read.</summary>
public sealed class WaitSeconds : Wait
{
    // One pool per thread: the engine runs on one thread, and engines on other threads (tests run
    // side by side) then never take each other's instances or make each other allocate.
    [ThreadStatic]
    private static Stack<WaitSeconds>? _pool;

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
        if (_pool != null && _pool.TryPop(out WaitSeconds? w))
        {
            w.Duration = seconds;
            return w;
        }
        return new WaitSeconds(seconds) { Pooled = true };
    }

    internal void Return()
    {
        if (Pooled)
        {
            (_pool ??= new Stack<WaitSeconds>()).Push(this);
        }
    }
}
