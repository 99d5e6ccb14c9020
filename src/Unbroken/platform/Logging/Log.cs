namespace Unbroken.Platform;

/// <summary>
/// The game's information and error log: a static facade that hands every line to the attached
/// sinks. With no sink attached a call costs a couple of field reads, so log lines may stay in
/// code that runs often.
/// </summary>
/// <remarks>
/// Two kinds of sink exist. Global sinks (<see cref="AddSink"/>) see every line from every thread;
/// the host attaches the console and the log file. A captured sink (<see cref="Capture"/>) sees
/// only the lines written from its own asynchronous flow, so tests running side by side each
/// read their own lines and nothing else. A sink attached while a <see cref="GameContext"/> is
/// entered (a run of the game inside a test) belongs to that context: it sees the lines of that
/// context's flow only, so games run side by side never write into each other's log files.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<MemoryLogSink?> Captured = new();

    // Copy-on-write so that writing never takes the lock and never sees a half-built array.
    private static volatile ILogSink[] _sinks = [];

    // Counts live captures anywhere in the process; while it is zero the AsyncLocal is not read.
    private static int _captureCount;

    // The sinks attached inside an entered game context, per context.
    private static readonly GameSlot<ILogSink[]> ContextSinks = new();

    /// <summary>True when at least one sink could receive a line.</summary>
    public static bool HasSinks => _sinks.Length != 0 || Volatile.Read(ref _captureCount) != 0 || GameContext.AnyEntered;

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Hands one line to every global sink and to the capture of the current flow.</summary>
    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            WriteSafely(sinks[i], level, message);
        }

        if (GameContext.AnyEntered && ContextSinks.Value is { } own)
        {
            for (int i = 0; i < own.Length; i++)
            {
                WriteSafely(own[i], level, message);
            }
        }

        if (Volatile.Read(ref _captureCount) != 0)
        {
            MemoryLogSink? captured = Captured.Value;
            if (captured is not null)
            {
                WriteSafely(captured, level, message);
            }
        }
    }

    /// <summary>Attaches a sink that receives every line from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            bool inContext = !GameContext.Current.IsProcessContext;
            ILogSink[] old = inContext ? ContextSinks.Value ?? [] : _sinks;
            var grown = new ILogSink[old.Length + 1];
            Array.Copy(old, grown, old.Length);
            grown[old.Length] = sink;
            if (inContext)
            {
                ContextSinks.Value = grown;
            }
            else
            {
                _sinks = grown;
            }
        }
    }

    /// <summary>Detaches a sink; does nothing if it was not attached.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            bool inContext = !GameContext.Current.IsProcessContext && ContextSinks.Value is { } own && Array.IndexOf(own, sink) >= 0;
            ILogSink[] old = inContext ? ContextSinks.Value! : _sinks;
            int index = Array.IndexOf(old, sink);
            if (index < 0)
            {
                return false;
            }

            var shrunk = new ILogSink[old.Length - 1];
            Array.Copy(old, 0, shrunk, 0, index);
            Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
            if (inContext)
            {
                ContextSinks.Value = shrunk;
            }
            else
            {
                _sinks = shrunk;
            }

            return true;
        }
    }

    /// <summary>
    /// Starts recording the lines written from the current asynchronous flow (and flows started
    /// from it) into a new memory sink. Disposing the sink ends the capture and restores the one
    /// that was active before.
    /// </summary>
    public static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink(Captured.Value);
        Captured.Value = sink;
        Interlocked.Increment(ref _captureCount);
        return sink;
    }

    internal static void EndCapture(MemoryLogSink sink)
    {
        if (ReferenceEquals(Captured.Value, sink))
        {
            Captured.Value = sink.PreviousCapture;
        }

        Interlocked.Decrement(ref _captureCount);
    }

    private static void WriteSafely(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (Exception)
        {
            // A broken sink must not turn a diagnostic line into a crash of the game.
        }
    }
}
