namespace Unbroken.Platform;

/// <summary>
/// The calendar date and time, for names that carry a date (a shared picture's file name) and
/// for the age of a file. Never for timing: frames, routines and tweens run on the engine's
/// injected <see cref="IClock"/>.
/// </summary>
public static class WallClock
{
    /// <summary>The local date and time now.</summary>
    public static DateTime LocalNow => DateTime.Now;

    /// <summary>The date and time now in UTC, to compare with a file's times.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
}
