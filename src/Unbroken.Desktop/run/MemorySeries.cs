using System.Text.Json;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// What the process holds, once a minute of a measured run, for telling a long session's growth
/// from the start's peak: resident memory in all and, on Linux, its anonymous part (heaps, the
/// driver's buffers) apart from mapped files; the managed heap's live size and committed memory.
/// Sampled on a timer thread, so the game thread's allocation count is not touched, and into
/// kept buffers, so the sampling adds next to nothing to what it measures.
/// </summary>
internal sealed class MemorySeries : IDisposable
{
    private readonly List<Sample> _samples = new(64);
    private readonly StopwatchClock _clock = new();
    private readonly Lock _gate = new();
    private readonly Timer _timer;
    private readonly byte[] _buffer = new byte[8192];
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle? _status;
    private bool _disposed;

    public MemorySeries(TimeSpan every)
    {
        _status = OpenStatus();

        // The first sample is the start itself.
        _timer = new Timer(static state => ((MemorySeries)state!).Take(), this, TimeSpan.Zero, every);
    }

    private readonly record struct Sample(double Seconds, long Resident, long Anonymous, long ManagedHeap, long ManagedCommitted, long Allocated, int Collections);

    /// <summary>Takes one more sample now (the run's end) and writes the series as a JSON array.</summary>
    public void Write(Utf8JsonWriter w)
    {
        Take();
        w.WriteStartArray();
        lock (_gate)
        {
            foreach (Sample s in _samples)
            {
                w.WriteStartObject();
                w.WriteNumber("seconds", Math.Round(s.Seconds, 1));
                w.WriteNumber("residentBytes", s.Resident);
                w.WriteNumber("anonymousBytes", s.Anonymous);
                w.WriteNumber("managedHeapBytes", s.ManagedHeap);
                w.WriteNumber("managedCommittedBytes", s.ManagedCommitted);
                w.WriteNumber("managedAllocatedBytes", s.Allocated);
                w.WriteNumber("gcCollections", s.Collections);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            _disposed = true;
            _status?.Dispose();
        }
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle? OpenStatus()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return File.OpenHandle("/proc/self/status");
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Take()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            long resident = -1;
            long anonymous = -1;
            if (_status is not null)
            {
                ReadStatus(out resident, out anonymous);
            }

            if (resident < 0)
            {
                resident = Environment.WorkingSet;
            }

            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            _samples.Add(new Sample(_clock.Now, resident, anonymous, gc.HeapSizeBytes, gc.TotalCommittedBytes, GC.GetTotalAllocatedBytes(), GC.CollectionCount(0)));
        }
    }

    // VmRSS and RssAnon from /proc/self/status, in bytes (-1 for one not found), read into a
    // kept buffer: the sampling itself should not be what grows.
    private void ReadStatus(out long resident, out long anonymous)
    {
        resident = -1;
        anonymous = -1;
        int length;
        try
        {
            length = RandomAccess.Read(_status!, _buffer, 0);
        }
        catch (IOException)
        {
            return;
        }

        ReadOnlySpan<byte> text = _buffer.AsSpan(0, length);
        resident = Field(text, "VmRSS:"u8);
        anonymous = Field(text, "RssAnon:"u8);
    }

    private static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
    {
        int at = text.IndexOf(name);
        if (at < 0)
        {
            return -1;
        }

        long kb = 0;
        bool any = false;
        for (int i = at + name.Length; i < text.Length && text[i] != (byte)'\n'; i++)
        {
            if (text[i] is >= (byte)'0' and <= (byte)'9')
            {
                kb = (kb * 10) + (text[i] - '0');
                any = true;
            }
        }

        return any ? kb * 1024 : -1;
    }
}
