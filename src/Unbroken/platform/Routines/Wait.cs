namespace Unbroken.Platform;

/// <summary>
/// What a routine yields to say when it goes on. <see cref="NextFrame"/> and
/// <see cref="EndOfFrame"/> are shared; <see cref="Seconds"/> hands out pooled one-shot waits, so
/// yielding them allocates nothing once the pool is warm.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Go on in the routine phase of the next frame.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Go on after this frame has been drawn (before the end of the frame; the moment
    /// for a screen capture). Yielded during that phase itself, it waits for the next frame's.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Go on in the first frame at least <paramref name="seconds"/> of engine time later
    /// (and never in the same frame). The returned wait is pooled: yield it once, do not keep it;
    /// keep a <c>new WaitSeconds(s)</c> instead when one is yielded again and again.</summary>
    public static WaitSeconds Seconds(double seconds) => WaitSeconds.Rent(seconds);

    private sealed class NextFrameWait : Wait
    {
    }

    private sealed class EndOfFrameWait : Wait
    {
    }
}
