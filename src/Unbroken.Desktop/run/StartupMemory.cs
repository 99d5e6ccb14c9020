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
    private static bool _released;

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
        return true;
    }

    private static void TrimCHeap()
    {
        // glibc only: other C libraries return freed memory by themselves or not at all.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out nint libc))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out nint export))
        {
            ((delegate* unmanaged[Cdecl]<nuint, int>)export)(0);
        }
    }
}
