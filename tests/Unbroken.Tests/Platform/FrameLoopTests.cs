/*
 * Fixes the timing and the inner order of a frame. One test feeds an engine hand-made clock steps
 * and counts the fixed updates each frame runs, and another checks that the headless host keeps to
 * one per frame over a long run. The last one has a component, its routine, a tween and a doomed
 * object write to one shared list, whose order is then compared with the expected phases.
 */
using System.Collections;
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class FrameLoopTests
{
    // Clock deltas per frame (ms) -> fixed steps run in each frame, at 1/60 s steps and at most 5.
    [Theory]
    [InlineData(new[] { 16.6666666667, 16.6666666667, 16.6666666667 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 8.3333333333, 8.3333333333, 8.3333333333, 8.3333333333 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 33.3333333333, 50.0 }, new[] { 2, 3 })]
    [InlineData(new[] { 25.0, 25.0, 25.0, 25.0 }, new[] { 1, 2, 1, 2 })]
    [InlineData(new[] { 0.0, 0.0 }, new[] { 0, 0 })]
    // A stall is cut at five steps and the rest is dropped, not caught up later.
    [InlineData(new[] { 1000.0, 16.6666666667 }, new[] { 5, 1 })]
    [InlineData(new[] { 100.0, 16.6666666667 }, new[] { 5, 1 })]
    public void FixedStepsFollowTheClockWithClampedCatchUp(double[] deltasMs, int[] expectedSteps)
    {
        // Time left over carries to the next frame: 25 ms is one and a half steps, so the first
        // frame runs one and the second, with 33.3 ms in hand, runs two. Two deltas of
        // 8.3333333333 add up to a hair under one step and must still count as one, so the loop
        // has to tolerate rounding.
        var clock = new ManualClock();
        var engine = new Engine(clock);
        Probe? probe = null;
        engine.LoadScene(scene => probe = scene.CreateObject("P").AddComponent<Probe>());
        var steps = new List<int>();
        foreach (double ms in deltasMs)
        {
            int before = probe!.FixedCount;
            clock.Advance(ms / 1000.0);
            engine.RunFrame();
            steps.Add(probe.FixedCount - before);
            Assert.Equal(probe.FixedCount - before, engine.FixedStepsThisFrame);
        }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void TheHeadlessHostRunsExactlyOneFixedStepPerFrameOverALongRun()
    {
        Probe? probe = null;
        var host = new HeadlessHost(scene => probe = scene.CreateObject("P").AddComponent<Probe>());
        host.RunFrames(10_000);
        // The count is exact, so a rounding error that builds up over 10,000 frames and skips or
        // doubles a step fails here.
        Assert.Equal(10_000, probe!.FixedCount);
        Assert.Equal(1f / 60f, host.Engine.FixedDeltaTime);
        Assert.Equal(10_000 / 60.0, host.Engine.Time, 6);
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var order = new List<string>();
        Phases? phases = null;
        var host = new HeadlessHost(scene =>
        {
            GameObject camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            GameObject block = scene.CreateObject("Block");
            block.HitBox = new HitBox(Vector2.One);
            phases = block.AddComponent(new Phases(order));
        });
        host.Draw = () => order.Add("draw");
        host.RunFrame();
        // Drops the entry that the first frame's draw left, so the list holds the armed frame
        // alone.
        order.Clear();

        phases!.Arm();
        // The middle of a 1280 by 720 screen is the world origin, where the block's hit box lies.
        host.PointerDown(640, 360);
        host.RunFrame();

        Assert.Equal(
            ["pointer", "fixed", "update", "routine", "tween", "draw", "end-of-frame", "destroy"],
            order);
    }

    private sealed class Phases(List<string> order) : Component, IPointerTarget
    {
        private bool _armed;

        public void Arm()
        {
            _armed = true;
            StartRoutine(Run());
            // The delay is shorter than one frame, so the call falls due in the coming frame.
            Engine.Tweens.Sequence().Delay(0.001).Call(() => order.Add("tween"));
            GameObject doomed = Scene.CreateObject("Doomed");
            doomed.AddComponent(new Doomed(order));
            // Removal waits for the end of the next frame, which is why its hook comes last in the
            // list.
            doomed.Destroy();
        }

        public override void FixedUpdate()
        {
            if (_armed)
            {
                order.Add("fixed");
            }
        }

        public override void Update()
        {
            if (_armed)
            {
                order.Add("update");
                // Fixed updates run before this hook, so both have written once by the time it
                // disarms.
                _armed = false;
            }
        }

        public void OnPointerDown(in PointerEvent e) => order.Add("pointer");

        public void OnPointerDrag(in PointerEvent e)
        {
        }

        public void OnPointerUp(in PointerEvent e)
        {
        }

        private IEnumerator Run()
        {
            // Holds the routine until the routine phase of the coming frame; the next yield moves
            // it past drawing.
            yield return null;
            order.Add("routine");
            yield return Wait.EndOfFrame;
            order.Add("end-of-frame");
        }
    }

    private sealed class Doomed(List<string> order) : Component
    {
        public override void OnDestroy() => order.Add("destroy");
    }
}
