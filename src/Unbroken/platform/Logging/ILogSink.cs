namespace Unbroken.Platform;

/// <summary>
/// A destination for log lines. Implementations must not throw: logging is diagnostic only and
/// must never change what the game does.
/// </summary>
public interface ILogSink
{
    /// <summary>Records one line.</summary>
    void Write(LogLevel level, string message);
}
