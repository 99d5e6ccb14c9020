using System.Diagnostics;
using System.Text.Json;

namespace Unbroken.Desktop;

/// <summary>
/// Measures a run frame by frame without allocating: frame intervals, work time per frame and
/// the managed bytes allocated on the game thread. Written as JSON for --stats-out.
/// </summary>
internal sealed class FrameStats
{
    private double[] _intervalMs;
    private double[] _workMs;
    private long[] _allocatedAtStart;
    private long _lastStart;
    private long _workStart;
    private long _runStart;
    private long _runEnd;
    private long _allocatedAtEnd;
    private int _count;
    private int _gcAtStart;
    private int _drawn;
    private int _firstBoardFrame = -1;

    public FrameStats(int expectedFrames)
    {
        int capacity = Math.Clamp(expectedFrames + 2, 64, 1 << 20);
        _intervalMs = new double[capacity];
        _workMs = new double[capacity];
        _allocatedAtStart = new long[capacity];
    }

    public int Frames => _count;

    /// <summary>Frames drawn only where they changed, and those of them found to differ from the whole frame (when checked).</summary>
    public (int Frames, int Mismatches) Partial { get; set; }

    /// <summary>The run's memory minute by minute, written with the rest when set.</summary>
    public MemorySeries? Memory { get; set; }

    /// <summary>
    /// Milliseconds from the process start to the end of the first frame that showed the board
    /// (presented, in a window), once known; -1 while the board has not been shown.
    /// </summary>
    public double StartupMs { get; private set; } = -1;

    /// <summary>
    /// Call after a frame has been presented, saying whether it was drawn (a window does not draw
    /// a frame that would look the same); the first drawn frame with <paramref name="boardShown"/>
    /// true fixes <see cref="StartupMs"/>. Cheap enough for every frame.
    /// </summary>
    public void FramePresented(bool boardShown, bool drawn = true)
    {
        if (drawn)
        {
            _drawn++;
        }

        if (drawn && boardShown && StartupMs < 0)
        {
            StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _firstBoardFrame = _count - 1;
        }
    }

    /// <summary>Call when a frame's work begins.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_count == 0)
        {
            _runStart = now;
            _gcAtStart = GC.CollectionCount(0);
        }

        if (_count == _intervalMs.Length)
        {
            Grow();
        }

        _intervalMs[_count] = _count == 0 ? 0 : Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds;
        _allocatedAtStart[_count] = GC.GetAllocatedBytesForCurrentThread();
        _lastStart = now;
        _workStart = now;
    }

    /// <summary>Call when the frame's work is done (before waiting for the next one).</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _workMs[_count] = Stopwatch.GetElapsedTime(_workStart, now).TotalMilliseconds;
        _count++;
        _runEnd = now;
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private static int Over(double[] values, double limit)
    {
        int n = 0;
        foreach (double v in values)
        {
            if (v > limit)
            {
                n++;
            }
        }

        return n;
    }

    public void Write(Utf8JsonWriter w)
    {
        int n = _count;
        w.WriteStartObject();
        w.WriteNumber("frames", n);
        w.WriteNumber("framesDrawn", _drawn);
        w.WriteNumber("framesDrawnInPart", Partial.Frames);
        w.WriteNumber("framesInPartMismatched", Partial.Mismatches);

        // The first interval has no frame before it.
        double[] intervals = n > 1 ? _intervalMs[1..n] : [];
        double[] work = _workMs[..n];
        w.WriteNumber("frameMsMedian", Math.Round(Percentile(intervals, 0.5), 3));
        w.WriteNumber("frameMsP99", Math.Round(Percentile(intervals, 0.99), 3));

        // How evenly frames come once the game is up: the start's first frames are not paced.
        int paced = _firstBoardFrame < 0 ? n : Math.Min(_firstBoardFrame + 2, n);
        double[] played = n > paced ? _intervalMs[paced..n] : [];
        w.WriteNumber("frameMsMin", Math.Round(played.Length == 0 ? 0 : played.Min(), 3));
        w.WriteNumber("frameMsP1", Math.Round(Percentile(played, 0.01), 3));

        // Frames that came late once the game was up: past their 1/60 s, and past half a tick
        // more (a tick missed).
        w.WriteNumber("frameMsMax", Math.Round(played.Length == 0 ? 0 : played.Max(), 3));
        w.WriteNumber("framesOver16_7Ms", Over(played, 1000.0 / 60.0));
        w.WriteNumber("framesOver25Ms", Over(played, 25.0));
        w.WriteNumber("workMsMedian", Math.Round(Percentile(work, 0.5), 3));
        w.WriteNumber("workMsP99", Math.Round(Percentile(work, 0.99), 3));

        // The second half: start-up and first-use costs are over by then.
        int half = n / 2;
        double perFrame = 0;
        if (n - half > 0)
        {
            perFrame = (double)(_allocatedAtEnd - _allocatedAtStart[half]) / (n - half);
        }

        w.WriteNumber("allocatedBytesPerFrame", Math.Round(perFrame, 1));
        w.WriteNumber("gcCollections", GC.CollectionCount(0) - _gcAtStart);
        using (var process = Process.GetCurrentProcess())
        {
            w.WriteNumber("peakWorkingSetBytes", process.PeakWorkingSet64);

            // What the process holds at the end, for telling growth in a long session from the
            // start's peak: in all, and of it the managed heap's committed memory.
            w.WriteNumber("workingSetBytes", process.WorkingSet64);
        }

        w.WriteNumber("managedCommittedBytes", GC.GetGCMemoryInfo().TotalCommittedBytes);
        double seconds = n > 1 ? Stopwatch.GetElapsedTime(_runStart, _runEnd).TotalSeconds : 0;
        w.WriteNumber("fps", seconds > 0 ? Math.Round(n / seconds, 2) : 0);
        w.WriteNumber("startupMs", Math.Round(StartupMs, 1));
        if (Memory is not null)
        {
            w.WritePropertyName("memoryByMinute");
            Memory.Write(w);
        }

        w.WriteEndObject();
    }

    internal static double Percentile(double[] values, double p)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private void Grow()
    {
        int size = _intervalMs.Length * 2;
        Array.Resize(ref _intervalMs, size);
        Array.Resize(ref _workMs, size);
        Array.Resize(ref _allocatedAtStart, size);
    }
}
