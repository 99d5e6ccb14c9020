namespace Unbroken.Platform;

/// <summary>
/// Work the game hands to the thread pool so that no frame waits for it. The frame loop never
/// looks here; the game polls each job it started from its frame hooks, and hosts and scripts
/// may ask whether any job is still running (to wait frames for an answer, never to block).
/// </summary>
public sealed class BackgroundWork
{
    private int _running;

    /// <summary>True while a job started here has not finished.</summary>
    public bool IsBusy => Volatile.Read(ref _running) > 0;

    /// <summary>Runs <paramref name="work"/> on the thread pool; poll the task from the frame.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _running);
        return Task.Run(() =>
        {
            try
            {
                return work();
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
        });
    }
}
