/*
 * Checks that frames and event firing allocate no memory once they have run for a while. Each test
 * first repeats the work so that one-time allocations are over, then opens an AllocationWindow
 * around more of the same and expects zero. The cases cover an idle board, a held finger, a finger
 * moving slightly over the head, and the event bus on its own.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using static Unbroken.Flow.SEventManager;

namespace Unbroken.Tests.Game;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void AnIdleBoardAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(10, 10);
        game.Frames(300);

        Assert.Equal(0, AllocatedOver(game, 120));
    }

    [Fact]
    public void AFingerHeldOnTheStrokeAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(10, 10);
        game.Frames(300);
        (int sr, int sc) = game.StartCell();
        (int nr, int nc) = game.PlainNeighbour(sr, sc);
        game.Press(sr, sc).Drag(nr, nc).Frames(30);

        // Every one of these frames is a drag call that judges the board and finds the finger
        // still nearest the block it processed last.
        Assert.Equal(0, AllocatedOver(game, 120));
    }

    [Fact]
    public void AFingerWanderingOverTheHeadAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(10, 10);
        game.Frames(300);
        (int sr, int sc) = game.StartCell();
        (int nr, int nc) = game.PlainNeighbour(sr, sc);
        game.Press(sr, sc).Drag(nr, nc).Frames(30);
        System.Numerics.Vector3 head = game.WorldOf(nr, nc);

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 60; i++)
        {
            // The offsets run from 0 to 0.2 across and 0 to -0.08 down, small enough to keep the
            // head the nearest block. The pattern repeats every 15 frames, so 60 frames play it
            // four times.
            game.DragWorld(head + new System.Numerics.Vector3(0.05f * (i % 5), -0.04f * (i % 3), 0f));
        }

        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void FiringAllocatesNothingInSteadyState()
    {
        // The event bus of a context of its own, as a game has it.
        using var context = GameContext.Enter();
        var counter = new Counter();
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, counter.OnPass);
        // The same handler is registered twice on purpose: both registrations are kept, so each
        // firing counts two passes.
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, counter.OnPass);
        RegisterEvent(EVENT.DISABLE_REMIND_END, counter.OnEnd);
        for (int i = 0; i < 10; i++)
        {
            FireEvent(EVENT.PASS_CURRENT_MISSION);
        }

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 1000; i++)
        {
            // Covers both ways of firing, with the shared argument list and without arguments. The
            // second event has no handler registered in this test.
            FireEvent(EVENT.PASS_CURRENT_MISSION, EmptyArgs);
            FireEvent(EVENT.UI_ACTIVE_GAME);
        }

        // Closed before the counts are compared, so that the assertions fall outside the
        // measurement.
        Assert.Equal(0, window.Close());
        // Ten warm-up firings and 1000 measured ones, each reaching two registrations, give 2020.
        // Every pass fires one end event, so that count is the same.
        Assert.Equal(2020, counter.Passes);
        Assert.Equal(2020, counter.Ends);
    }

    private sealed class Counter
    {
        public int Passes { get; private set; }

        public int Ends { get; private set; }

        public void OnPass(EVENT ev, List<object> args)
        {
            Passes++;

            // A handler firing another event goes through the queue too.
            FireEvent(EVENT.DISABLE_REMIND_END);
        }

        public void OnEnd(EVENT ev, List<object> args) => Ends++;
    }

    private static long AllocatedOver(GameHarness game, int frames)
    {
        using var window = AllocationWindow.Open();
        game.Host.RunFrames(frames);
        return window.Close();
    }
}
