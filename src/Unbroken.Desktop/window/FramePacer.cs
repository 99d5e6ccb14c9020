using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Paces frames to 60 a second from one clock, drawn or not: after each frame, a wait for the
/// next tick, 1/60 s after the last. A frame that ran past its tick, or a wait that overslept (a
/// busy machine), moves the clock on to where the next frame really begins instead of leaving
/// the frames after it to catch up, so frames never come much closer together than a tick. A
/// display's vertical sync, where the driver waits for it, holds a drawn frame back further,
/// never less. A frame held up between the wait and its work (the thread pre-empted on a busy
/// machine) is caught where it really begins, so the frame after it still comes a tick later.
/// </summary>
internal sealed class FramePacer
{
    public const double Tick = 1.0 / 60.0;

    // How late a frame may begin and still keep to the clock's ticks: a sleep of whole
    // milliseconds ends up to half of one either side of its tick, plus what it oversleeps.
    public const double LateBy = 0.002;

    /// <summary>How early a frame may begin: a sleep is rounded to the nearest millisecond.</summary>
    public const double EarlyBy = 0.0005;

    private readonly IClock _clock;
    private readonly Action<int> _sleep;
    private double _nextTick;

    /// <summary>A pacer over a clock, sleeping whole milliseconds with <paramref name="sleep"/>.</summary>
    public FramePacer(IClock clock, Action<int> sleep)
    {
        _clock = clock;
        _sleep = sleep;
    }

    /// <summary>Starts the ticks now (the frame just presented is the first paced one).</summary>
    public void Start() => _nextTick = _clock.Now;

    /// <summary>
    /// Call where a frame's work begins: a frame that begins more than a little late, however it
    /// came to (a sleep overslept, or the thread was held up after waking), moves the clock on
    /// to itself, and the next frame comes a whole tick after it rather than on the old tick.
    /// </summary>
    public void FrameBegins()
    {
        double now = _clock.Now;
        if (now - _nextTick > LateBy)
        {
            _nextTick = now;
        }
    }

    /// <summary>Waits for the next tick; call once a frame, after presenting it.</summary>
    public void Wait()
    {
        _nextTick += Tick;
        double now = _clock.Now;
        int wait = (int)Math.Round((_nextTick - now) * 1000);
        if (wait > 0)
        {
            _sleep(wait);
            now = _clock.Now;
        }

        if (now - _nextTick > LateBy)
        {
            _nextTick = now;
        }
    }
}
