/*
 * Checks how the camera chooses its size so that the board fits the window. The authored size of
 * 5.4 stays as long as the view is at least 17.6 units wide; on a narrower screen the size grows
 * until it is. Tests start the harness with a given window or resize it later and run a frame,
 * which is when the camera is fitted again. The last test holds a stroke through several resizes,
 * since the same pointer pixel then points at another place on the board.
 */
using System.Globalization;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.Tests.Game.Special;
using Unbroken.View;

namespace Unbroken.Tests.Game;

public sealed class CameraFitTests
{
    /// <summary>
    /// At 16:9 a size of 5.4 shows 2 * 5.4 * 1.778 = 19.2 units across, more than the 17.6 needed,
    /// so nothing has to change.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void AWideScreenKeepsTheAuthoredSizeAndLogsOnlyTheHeight(int width, int height)
    {
        using var game = new GameHarness(width: width, height: height);

        Assert.Equal(5.4f, game.Engine.MainCamera!.OrthographicSize);
        Assert.Contains("SCameraControl -----> current screenHeight: " + height.ToString(CultureInfo.InvariantCulture), game.InfoLines);
        Assert.DoesNotContain(game.InfoLines, l => l.StartsWith("SCameraControl -----> change", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1080, 1920)]
    public void ANarrowScreenWidensTheViewToTheDesignWidth(int width, int height)
    {
        using var game = new GameHarness(width: width, height: height);
        Camera camera = game.Engine.MainCamera!;
        float aspect = width / (float)height;
        // The size is half the view's height, hence the 2. For 1024 x 768 this is 17.6 / (1.3333 *
        // 2) = 6.6.
        float expected = 17.6f / (aspect * 2f);

        Assert.Equal(expected, camera.OrthographicSize, 4);
        // The logged number is compared as text, so the expected value has to be worked out in
        // float as well; a double would print other digits.
        Assert.Contains("SCameraControl -----> change new orthographicSize: " + expected.ToString(CultureInfo.InvariantCulture), game.InfoLines);
        Assert.Equal(17.6f, 2f * camera.OrthographicSize * aspect, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void TheLargestBoardFitsWithAMargin(int width, int height)
    {
        using var game = new GameHarness(80, 80, width: width, height: height);

        foreach (GameObject block in game.BlockHolder.Children)
        {
            // 0.6 is half a block, so the two points are opposite corners and the whole block has
            // to stay inside the margin, not just its middle.
            Vector3 corner = game.Engine.MainCamera!.WorldToScreen(block.Position + new System.Numerics.Vector3(0.6f, 0.6f, 0f));
            Vector3 other = game.Engine.MainCamera!.WorldToScreen(block.Position - new System.Numerics.Vector3(0.6f, 0.6f, 0f));
            float margin = width * 0.03f;
            Assert.InRange(corner.X, margin, width - margin);
            Assert.InRange(other.X, margin, width - margin);
            Assert.InRange(corner.Y, margin, height - margin);
            Assert.InRange(other.Y, margin, height - margin);
        }
    }

    [Fact]
    public void AResizedWindowIsFittedAgainFromTheAuthoredSize()
    {
        using var game = new GameHarness();
        int lines = game.InfoLines.Count;

        game.Host.SetScreenSize(1024, 768);
        game.Frames(1);
        Assert.Equal(6.6f, game.Engine.MainCamera!.OrthographicSize, 4);

        game.Host.SetScreenSize(1920, 1080);
        game.Frames(1);
        // Coming back to exactly 5.4 shows that a fit starts from the authored size; one that
        // started from the current 6.6 would stay too large.
        Assert.Equal(5.4f, game.Engine.MainCamera.OrthographicSize);

        // Only the start-up fit writes its lines.
        Assert.DoesNotContain(game.InfoLines.Skip(lines), l => l.StartsWith("SCameraControl", StringComparison.Ordinal));
    }

    // The window changes shape while the finger is held still on the stroke (mission 1, one
    // row from 3 6 to 3 9): the board moves under the pointer, the stroke stays as it was, and
    // the next move of the finger goes on from there.
    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(480, 360, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(720, 1280, true)]
    [InlineData(480, 360, true)]
    public void AResizeUnderAHeldStrokeNeverMovesIt(int width, int height, bool keys)
    {
        using var game = new GameHarness();
        if (keys)
        {
            // The key goes down and up before any frame runs, so the press has to be remembered
            // until the next frame. It takes the stroke one block on, to the same place as the
            // mouse case.
            game.Engine.Keys.KeyDown(Key.Right);
            game.Engine.Keys.KeyUp(Key.Right);
            game.Frames(5);
        }
        else
        {
            game.Press(3, 6).Drag(3, 7).Frames(3);
        }

        Assert.Equal((3, 7), game.Head());
        game.ClearSounds();

        game.Host.SetScreenSize(width, height);
        game.Frames(10);
        // Going back and forth makes the board move under the pointer in both directions.
        game.Host.SetScreenSize(1280, 720);
        game.Frames(3);
        game.Host.SetScreenSize(width, height);
        game.Frames(10);

        Assert.Equal((3, 7), game.Head());
        Assert.Equal(Block_State.bsDrag, game.State(3, 6));
        // The start block's reminder may sound while nothing happens; any other sound would mean
        // that the resize was taken for a move.
        Assert.DoesNotContain(game.Sounds, s => s != "StartBlockRemind");

        if (keys)
        {
            game.Engine.Keys.KeyDown(Key.Right);
            game.Engine.Keys.KeyUp(Key.Right);
            game.Frames(5);
        }
        else
        {
            game.Drag(3, 8).Frames(3);
        }

        Assert.Equal((3, 8), game.Head());
    }
}
