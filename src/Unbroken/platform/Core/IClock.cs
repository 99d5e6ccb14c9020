namespace Unbroken.Platform;

/// <summary>
/// The one source of time for the engine. Routines, tweens and the fixed step all read the clock
/// the engine was given, so a test can drive time by hand and a replay runs the same every time.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double Now { get; }
}
