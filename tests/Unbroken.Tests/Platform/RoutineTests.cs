/*
 * Checks when routines resume, and what ends them, on a host that is stepped frame by frame. A
 * Runner component provides a routine that writes the frame number after each wait, so the journal
 * shows the exact frame of every step. Make has already run frame 1, so a routine started right
 * after it begins at frame 1 and its first wait ends in frame 2 or later. The handle from
 * StartRoutine tells whether a routine still runs and can stop it.
 */
using System.Collections;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal { get; } = [];

        public IEnumerator Steps(Func<Wait?> wait, int count)
        {
            // An iterator body does not run until it is first advanced, so this entry marks when
            // the engine really entered the routine, not when Steps was called.
            Journal.Add("begin@" + Engine.FrameCount);
            for (int i = 0; i < count; i++)
            {
                // The wait is asked for again on each pass, so every step gets its own result from
                // the factory.
                yield return wait();
                // The prefix separates a step resumed in the end-of-frame phase from one resumed
                // earlier in the same frame.
                Journal.Add((Engine.InEndOfFrame ? "eof@" : "step@") + Engine.FrameCount);
            }
        }
    }

    private static (HeadlessHost Host, Runner Runner) Make()
    {
        Runner? runner = null;
        var host = new HeadlessHost(scene => runner = scene.CreateObject("R").AddComponent<Runner>());
        host.RunFrame();
        return (host, runner!);
    }

    public static TheoryData<string, string[]> Waits => new()
    {
        { "null", ["begin@1", "step@2", "step@3"] },
        { "next", ["begin@1", "step@2", "step@3"] },
        // Started between frames: the next frame's end; yielded there again: the frame after.
        { "end", ["begin@1", "eof@2", "eof@3"] },
        // 0.05 s at 60 frames a second: three frames later, each time.
        { "seconds", ["begin@1", "step@4", "step@7"] },
        // A zero wait still lets one frame pass.
        { "zero", ["begin@1", "step@2", "step@3"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesAtItsMoment(string kind, string[] expected)
    {
        (HeadlessHost? host, Runner? runner) = Make();
        Func<Wait?> wait = kind switch
        {
            "null" => () => null,
            "next" => () => Wait.NextFrame,
            "end" => () => Wait.EndOfFrame,
            "seconds" => () => Wait.Seconds(0.05),
            _ => () => Wait.Seconds(0),
        };
        // Started between frames, the body runs at once up to its first yield, hence begin@1. Two
        // waits give two more entries, and eight frames reach frame 9, past the latest one
        // expected, step@7.
        runner.StartRoutine(runner.Steps(wait, 2));
        host.RunFrames(8);
        Assert.Equal(expected, runner.Journal);
    }

    [Fact]
    public void EndOfFrameRunsAfterTheDrawCallback()
    {
        (HeadlessHost? host, Runner? runner) = Make();
        var order = new List<string>();
        host.Draw = () => order.Add("draw");
        // Runs to the yield straight away; the rest must wait until the frame has been drawn.
        runner.StartRoutine(Capture(order));
        host.RunFrame();
        Assert.Equal(["draw", "captured"], order);

        static IEnumerator Capture(List<string> order)
        {
            yield return Wait.EndOfFrame;
            order.Add("captured");
        }
    }

    [Fact]
    public void AWaitForTheEndOfFrameYieldedDuringTheFrameResumesInThatSameFrame()
    {
        (HeadlessHost? host, Runner? runner) = Make();
        var order = new List<string>();
        host.Draw = () => order.Add("draw@" + host.Engine.FrameCount);
        Driver driver = runner.GameObject.AddComponent<Driver>();
        // The driver starts the routine inside the update of frame 2, so NextFrame resumes in
        // frame 3. The end-of-frame wait yielded there is met in frame 3 too, after its draw.
        driver.Next(() => runner.StartRoutine(ShareLike(runner, order)));
        host.RunFrames(3);
        Assert.Equal(["draw@2", "next@3", "draw@3", "eof@3", "draw@4"], order);

        static IEnumerator ShareLike(Runner runner, List<string> order)
        {
            yield return Wait.NextFrame;
            order.Add("next@" + runner.Engine.FrameCount);
            yield return Wait.EndOfFrame;
            order.Add("eof@" + runner.Engine.FrameCount);
        }
    }

    public static TheoryData<string> Endings => ["destroy", "hide-owner", "hide-parent", "hide-and-show", "stop"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void ARoutineEndsForGoodWhenItsOwnerIsDestroyedHiddenOrStopped(string how)
    {
        Runner? runner = null;
        GameObject? parent = null;
        var host = new HeadlessHost(scene =>
        {
            parent = scene.CreateObject("Parent");
            runner = scene.CreateObject("R", parent).AddComponent<Runner>();
        });
        host.RunFrame();
        // Ten steps outlast the seven frames this test runs from here on, so the routine cannot
        // finish by itself and hide a failed stop.
        RoutineHandle handle = runner!.StartRoutine(runner.Steps(() => Wait.NextFrame, 10));
        host.RunFrame();
        Assert.True(handle.IsRunning);

        switch (how)
        {
            case "destroy":
                runner.GameObject.Destroy();
                break;
            case "hide-owner":
                runner.GameObject.SetActive(false);
                break;
            case "hide-parent":
                parent!.SetActive(false);
                break;
            case "hide-and-show":
                // Hidden and shown again with no frame in between, so the routine has to end
                // through the hiding itself; a look at the active state in the next frame would
                // miss it.
                runner.GameObject.SetActive(false);
                runner.GameObject.SetActive(true);
                break;
            default:
                handle.Stop();
                break;
        }
        int before = runner.Journal.Count;
        host.RunFrames(3);
        // Shows owner and parent again to prove that an ended routine does not pick up where it
        // left off.
        runner.GameObject.SetActive(true);
        parent!.SetActive(true);
        host.RunFrames(3);

        // A destroyed object still works until the end of its frame, so at most that frame's step runs.
        Assert.InRange(runner.Journal.Count - before, 0, how == "destroy" ? 1 : 0);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void ARoutineStartedOnAHiddenObjectDoesNotRun()
    {
        (HeadlessHost? host, Runner? runner) = Make();
        runner.GameObject.SetActive(false);
        RoutineHandle handle = runner.StartRoutine(runner.Steps(() => null, 1));
        host.RunFrame();
        // Not even the begin entry is there, so the body was never entered.
        Assert.Empty(runner.Journal);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void AStaleHandleDoesNotStopALaterRoutine()
    {
        (HeadlessHost? host, Runner? runner) = Make();
        // One wait: begun at frame 1, resumed and finished in frame 2, so the handle is spent
        // before the second routine starts.
        RoutineHandle first = runner.StartRoutine(runner.Steps(() => null, 1));
        host.RunFrames(2);
        Assert.False(first.IsRunning);
        RoutineHandle second = runner.StartRoutine(runner.Steps(() => null, 5));
        // Stopping through the spent handle must leave the newer routine on the same component
        // alone. That one has five waits, so it is still running after one more frame.
        first.Stop();
        host.RunFrame();
        Assert.True(second.IsRunning);
    }
}
