using System.Runtime;

namespace Unbroken.Tests;

/// <summary>
/// Counts the bytes the current thread allocates between <see cref="Open"/> and
/// <see cref="Close"/>, with no garbage collection in between: a collection set off by the tests
/// running beside this one can move the thread's counter, so the window holds collections off
/// for the whole process while it is open (one window at a time; they are short).
/// </summary>
internal sealed class AllocationWindow : IDisposable
{
    // Room enough for every other test's allocations while a window is open.
    private const long Room = 200L * 1024 * 1024;

    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    private readonly bool _holdingCollections;
    private readonly long _before;
    private bool _closed;

    private AllocationWindow()
    {
        OneAtATime.Wait();
        try
        {
            _holdingCollections = GC.TryStartNoGCRegion(Room);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            _holdingCollections = false;
        }

        _before = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Starts counting.</summary>
    public static AllocationWindow Open() => new();

    /// <summary>The bytes this thread allocated since <see cref="Open"/>.</summary>
    public long Close()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _before;
        Dispose();
        return allocated;
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        try
        {
            if (_holdingCollections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
        catch (InvalidOperationException)
        {
            // Something collected anyway (an induced collection ends the region early).
        }
        finally
        {
            OneAtATime.Release();
        }
    }
}
