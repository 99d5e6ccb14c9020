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
    /// <remarks>
    /// The job counts as running until its task is complete, not merely until the work returns:
    /// a frame that finds nothing busy then always finds the task done. Counted down inside the
    /// work, a busy machine could hold the worker between the two, and a frame that took the
    /// background for idle (a script's settle line) polled a task not yet done and missed its answer.
    /// </remarks>
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _running);
        Task<T> task = Task.Run(work);
        task.ContinueWith(static (_, self) => Interlocked.Decrement(ref ((BackgroundWork)self!)._running), this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
