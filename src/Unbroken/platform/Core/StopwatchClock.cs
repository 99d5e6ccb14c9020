using System.Diagnostics;

namespace Unbroken.Platform;

/// <summary>Wall time for the desktop window; the only place the engine looks at real time.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
