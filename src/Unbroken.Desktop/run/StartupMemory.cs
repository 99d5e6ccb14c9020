using System.Runtime;
using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// Hands back what starting up used and no longer needs. Play allocates nothing, so the
/// collector would otherwise never run and the sound synthesis's buffers, the level parsing and
/// the scene building would stay resident for the whole session; the C heap likewise keeps
/// the freed art and font buffers unless asked to return them.
/// </summary>
internal static unsafe class StartupMemory
{
    // A young collection is due once play has allocated this much since the last one.
    internal const long YoungBytes = 1L << 20;

    private static bool _released;
    private static long _collectedAt;

    /// <summary>
    /// The sounds made, their scratch buffers go at once, on the worker that made them, rather
    /// than sit beside the art and the font while those are loaded.
    /// </summary>
    public static Task AfterSounds(Task sounds) => sounds.ContinueWith(
        static _ => AfterSound(),
        CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);

    /// <summary>The same for a sound made later, on the worker that made it (the music switched on).</summary>
    public static void AfterSound() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>
    /// Once, when the first board is on screen and the sounds are made: one full, compacting
    /// collection that returns the freed memory to the system. It pauses the game for a few
    /// milliseconds, once. True when it did, this call.
    /// </summary>
    public static bool ReleaseWhenReady(bool boardShown, Task sounds)
    {
        if (_released || !boardShown || !sounds.IsCompleted)
        {
            return false;
        }

        _released = true;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
        _collectedAt = GC.GetTotalAllocatedBytes();
        return true;
    }

    /// <summary>
    /// Call once a frame. Frames allocate nothing, but a stroke, a hint or a panel allocates a
    /// little, and with so little the collector's first budget (tens of megabytes) takes the
    /// best part of an hour to fill: all of it stays resident meanwhile, a creep of about a
    /// megabyte a minute. A young collection once play has allocated <see cref="YoungBytes"/>
    /// lets the next allocations reuse the same few megabytes; with next to nothing alive it
    /// takes a fraction of a millisecond. True when it collected, this call.
    /// </summary>
    public static bool CollectYoungWhenDue()
    {
        if (!_released)
        {
            return false;
        }

        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _collectedAt < YoungBytes)
        {
            return false;
        }

        _collectedAt = allocated;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return true;
    }

    /// <summary>
    /// Call first thing, before the window opens. The C heap (glibc) maps a block larger than
    /// its threshold (128 KiB at first) apart, and unmaps it when freed, but raises the threshold
    /// to the largest such block freed so far: after the art's upload bands and the glyph sheet
    /// (a megabyte and more) are freed, blocks of that size come from the heaps, and once freed
    /// stay resident beside what is still in use. Held where it starts, each large block goes
    /// back to the system when freed: about a megabyte less resident from the start on, at no
    /// measurable cost to the frames (none of them allocates such blocks).
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        // glibc only, as for the trimming below.
        nint export = NativeExport.FindInLibc("mallopt");
        if (export == 0)
        {
            return;
        }

        const int MmapThreshold = -3;
        ((delegate* unmanaged[Cdecl]<int, int, int>)export)(MmapThreshold, 128 * 1024);
    }

    private static void TrimCHeap()
    {
        // glibc only: other C libraries return freed memory by themselves or not at all.
        nint export = NativeExport.FindInLibc("malloc_trim");
        if (export != 0)
        {
            ((delegate* unmanaged[Cdecl]<nuint, int>)export)(0);
        }
    }
}
