using Unbroken.Desktop;
using Unbroken.Platform;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The window's frame pacing on a clock the test moves: each frame's work, the pacer's sleep and
/// how much that sleep oversleeps (a busy machine) are given, and the frames' starts are looked at.
/// </summary>
public sealed class FramePacerTests
{
    // Frames' work in milliseconds, repeated over the run, and what every sleep oversleeps by.
    [Theory]
    [InlineData(new[] { 2.0 }, 0.0)]
    [InlineData(new[] { 2.0 }, 0.9)]
    [InlineData(new[] { 1.0, 1.0, 1.0, 9.0 }, 0.0)]
    [InlineData(new[] { 0.3, 0.3, 30.0, 0.3 }, 0.0)]
    [InlineData(new[] { 14.0, 1.0, 20.0, 1.0, 16.0 }, 0.2)]
    [InlineData(new[] { 0.5, 0.5, 0.5 }, 6.0)]
    [InlineData(new[] { 0.5, 12.0 }, 4.0)]
    [InlineData(new[] { 40.0 }, 0.0)]
    public void FramesNeverComeCloserThanATickAndKeepToSixtyASecondWhenTheyFit(double[] workMs, double oversleepMs)
    {
        const int frames = 600;
        double[] starts = Run(frames, workMs, oversleepMs, [0.0]);
        AssertNeverClose(starts);

        // Frames that fit their ticks keep to the clock: 60 a second, to within the last sleep's
        // rounding, with no drift.
        if (workMs.Max() < FramePacer.Tick * 1000 && oversleepMs + 0.5 <= FramePacer.LateBy * 1000)
        {
            Assert.InRange(starts[^1] - starts[0], ((frames - 1) * FramePacer.Tick) - FramePacer.EarlyBy, ((frames - 1) * FramePacer.Tick) + FramePacer.LateBy);
        }
    }

    // A busy machine holds the thread up after its sleep ends and before the frame's work
    // begins, now and then: the frame after a held-up one still comes a tick after it.
    [Theory]
    [InlineData(new[] { 0.0, 0.0, 0.0, 7.0 })]
    [InlineData(new[] { 1.9, 0.0 })]
    [InlineData(new[] { 0.0, 3.0, 0.0, 0.0, 0.0, 12.0, 0.0 })]
    [InlineData(new[] { 25.0, 0.0, 0.0 })]
    public void AFrameHeldUpAfterWakingIsFollowedAWholeTickLater(double[] heldUpMs)
    {
        AssertNeverClose(Run(600, [2.0], 0.3, heldUpMs));
    }

    // The frames' starts, where each frame's work begins, over a run of the given work, sleeps
    // that oversleep by a fixed amount, and holds between waking and beginning.
    private static double[] Run(int frames, double[] workMs, double oversleepMs, double[] heldUpMs)
    {
        var clock = new ManualClock(100);
        var pacer = new FramePacer(clock, ms => clock.Advance((ms + oversleepMs) / 1000));
        pacer.Start();
        double[] starts = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            if (i > 0)
            {
                clock.Advance(heldUpMs[i % heldUpMs.Length] / 1000);
                pacer.FrameBegins();
            }

            starts[i] = clock.Now;
            clock.Advance(workMs[i % workMs.Length] / 1000);
            pacer.Wait();
        }

        return starts;
    }

    private static void AssertNeverClose(double[] starts)
    {
        double shortest = double.MaxValue;
        for (int i = 1; i < starts.Length; i++)
        {
            shortest = Math.Min(shortest, starts[i] - starts[i - 1]);
        }

        Assert.True(shortest >= FramePacer.Tick - FramePacer.LateBy - FramePacer.EarlyBy - 1e-9, "frames came " + (shortest * 1000) + " ms apart");
    }
}
