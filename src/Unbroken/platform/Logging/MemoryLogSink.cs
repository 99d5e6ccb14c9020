namespace Unbroken.Platform;

/// <summary>
/// Keeps log lines in memory so tests can read what was logged. Made by <see cref="Log.Capture"/>
/// (lines of the current flow only, ended by <see cref="Dispose"/>) or attached globally with
/// <see cref="Log.AddSink"/>.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private bool _captureEnded;

    /// <summary>Creates a sink for use with <see cref="Log.AddSink"/>.</summary>
    public MemoryLogSink()
    {
    }

    internal MemoryLogSink(MemoryLogSink? previousCapture)
    {
        PreviousCapture = previousCapture;
        IsCapture = true;
    }

    internal MemoryLogSink? PreviousCapture { get; }

    private bool IsCapture { get; }

    /// <summary>A copy of every line recorded so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>The messages recorded at <paramref name="level"/>, oldest first.</summary>
    public IReadOnlyList<string> MessagesAt(LogLevel level)
    {
        lock (_gate)
        {
            var messages = new List<string>();
            foreach (LogEntry entry in _entries)
            {
                if (entry.Level == level)
                {
                    messages.Add(entry.Message);
                }
            }

            return messages;
        }
    }

    /// <summary>The warning messages recorded so far.</summary>
    public IReadOnlyList<string> Warnings => MessagesAt(LogLevel.Warning);

    /// <summary>The error messages recorded so far.</summary>
    public IReadOnlyList<string> Errors => MessagesAt(LogLevel.Error);

    /// <summary>The information messages recorded so far.</summary>
    public IReadOnlyList<string> Infos => MessagesAt(LogLevel.Info);

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>Forgets every recorded line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>Ends the capture (if this sink came from <see cref="Log.Capture"/>).</summary>
    public void Dispose()
    {
        if (IsCapture && !_captureEnded)
        {
            _captureEnded = true;
            Log.EndCapture(this);
        }
    }
}
