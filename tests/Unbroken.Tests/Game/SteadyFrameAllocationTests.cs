/*
 * Checks that ordinary frames allocate no managed memory on the test's thread, with the board
 * idle, a finger held still and a finger moving about the head. Each test first runs enough frames
 * for start-up work and first-use allocations to be over, then compares the thread's allocation
 * counter before and after.
 */
namespace Unbroken.Tests.Game;

[Collection(GameCollection.Name)]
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
        // The 30 frames let the effects of the last step settle before counting.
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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The offsets stay within 0.2 across and 0.08 down, close enough to keep the finger on
            // the head, and repeat after 15 frames. Vector3 is a struct, so the loop itself adds
            // nothing to the count.
            game.DragWorld(head + new System.Numerics.Vector3(0.05f * (i % 5), -0.04f * (i % 3), 0f));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static long AllocatedOver(GameHarness game, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
