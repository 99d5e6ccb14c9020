namespace Unbroken.Platform;

/// <summary>A clock that moves only when told to: the headless host and the tests use it.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Creates a clock reading <paramref name="start"/> seconds.</summary>
    public ManualClock(double start = 0)
    {
        Now = start;
    }

    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward; a negative amount is ignored so time never runs back.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0)
        {
            Now += seconds;
        }
    }
}
