/*
 * Checks how a mission becomes a board: which cells get blocks, where the blocks stand, and how
 * they appear. The harness builds the mission, and the tests then read the logic grid, the scene
 * objects and the game state, which have to agree with each other. Timing is counted in frames at
 * 60 per second. A restart only asks for a new board and the next frame builds it, so tests that
 * rebuild run at least one frame before they look.
 */
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class BoardBuildingTests
{
    [Fact]
    public void MissionOneBuildsFourBlocksInRowMajorOrderAllWaiting()
    {
        using var game = new GameHarness();

        Assert.Equal(["Block_3_6", "Block_3_7", "Block_3_8", "Block_3_9"], game.BlockNames());
        // The loops start at 0 to take in row 0 and column 0, which lie outside the board and must
        // stay empty too.
        for (int r = 0; r <= 6; r++)
        {
            for (int c = 0; c <= 13; c++)
            {
                bool onBoard = r == 3 && c >= 6 && c <= 9;
                Assert.Equal(onBoard ? Block_State.bsNormal : Block_State.bsNone, game.State(r, c));
            }
        }

        Assert.Equal(Logic_Map_Type.lmtAllNormal, game.Logic.GetLogicMapState());
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
    }

    [Fact]
    public void BuildingHidesEveryMarker()
    {
        using var game = new GameHarness();

        GameObject markers = game.Host.Scene.Find("Holders/BlockBGHolders")!;
        // One marker for each of the 6 rows times 13 columns.
        Assert.Equal(78, markers.Children.Count);
        foreach (GameObject marker in markers.Children)
        {
            Assert.False(marker.ActiveSelf, marker.Name);
        }
    }

    [Theory]
    [InlineData(1, -0.6f, 0.6f)]   // 1 x 4: odd rows, even columns
    [InlineData(11, 0f, 0f)]       // 4 x 3: even rows, odd columns
    [InlineData(4, -0.6f, 0f)]     // 4 x 4: even rows, even columns
    [InlineData(2, 0f, 0.6f)]      // 3 x 3: odd rows, odd columns
    public void BlocksStandOnTheirMarkersShiftedByTheBoardSize(int mission, float dx, float dy)
    {
        using var game = new GameHarness(mission, mission);

        // Without this check an empty board would pass, as the loop below would have nothing to
        // compare.
        Assert.NotEmpty(game.BlockNames());
        foreach (GameObject block in game.BlockHolder.Children)
        {
            // A block and its marker carry the same name, so the marker for the block's cell is
            // found without working out the position.
            GameObject marker = game.Host.Scene.Find("Holders/BlockBGHolders/" + block.Name)!;
            Vector3 expected = marker.Position + new Vector3(dx, dy, 0f);
            Assert.True(Vector3.Distance(expected, block.Position) < 1e-5f, block.Name + " at " + block.Position);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(48)]
    [InlineData(80)]
    public void EveryBoardIsCentredOnTheWorldOrigin(int mission)
    {
        using var game = new GameHarness(mission, mission);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (GameObject block in game.BlockHolder.Children)
        {
            minX = MathF.Min(minX, block.Position.X);
            maxX = MathF.Max(maxX, block.Position.X);
            minY = MathF.Min(minY, block.Position.Y);
            maxY = MathF.Max(maxY, block.Position.Y);
        }

        // Half the sum of the extremes is the board's middle. Mission 1 fills columns 6 to 9,
        // whose middle is 7.5, half a column right of marker column 7, so its blocks move 0.6 to
        // the left to bring this to 0.
        Assert.Equal(0f, (minX + maxX) / 2f, 4);
        Assert.Equal(0f, (minY + maxY) / 2f, 4);
    }

    [Fact]
    public void MissionOneOnTheScreenSitsInTheMiddleOfTheWindow()
    {
        using var game = new GameHarness();

        Vector2 start = game.ScreenOf(3, 6);
        Vector2 last = game.ScreenOf(3, 9);
        // The middle of the 1280 x 720 window is (640, 360). The board has a single row, so its
        // start block alone already has to stand at half the height.
        Assert.Equal(640f, (start.X + last.X) / 2f, 2);
        Assert.Equal(360f, start.Y, 2);
        Assert.True(last.X > start.X);
    }

    [Fact]
    public void BlocksAppearAsAWaveEachGrowingForThreeSeconds()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(2);

        // The board exists from the second frame, but no block shows yet.
        Assert.Equal(4, game.BlockNames().Count);
        Assert.Equal("", game.Shown(3, 6));

        // Block_3_6 waits one frame and then 0.18 s (11 frames at 60 per second).
        game.Frames(11);
        Assert.Equal("", game.Shown(3, 6));
        game.Frames(1);
        Assert.Equal("btBlock_Start", game.Shown(3, 6));
        GameObject startVisual = game.Block(3, 6)!.FindChild("btBlock_Start")!;
        Assert.True(startVisual.LocalScale < 0.05f, "starts from nothing, scale " + startVisual.LocalScale);

        // Block_3_9 waits 0.27 s, so it is still hidden now.
        Assert.Equal("", game.Shown(3, 9));

        // 180 of these frames are the three seconds of growth. Block_3_9 started about 5 frames
        // after the start block and may still be growing, so only its kind is checked and not its
        // scale.
        game.Frames(181);
        Assert.Equal(1f, startVisual.LocalScale, 3);
        Assert.Equal("btBlock_Normal", game.Shown(3, 9));
    }

    [Fact]
    public void EveryBlockShowsItsKindInTheMissionColour()
    {
        using var game = new GameHarness();
        game.Frames(240);

        var green = new Color32(69, 138, 133, 255);
        Assert.Equal("btBlock_Start", game.Shown(3, 6));
        Assert.Equal(green, game.TintOfShown(3, 6));
        for (int c = 7; c <= 9; c++)
        {
            Assert.Equal("btBlock_Normal", game.Shown(3, c));
            Assert.Equal(green, game.TintOfShown(3, c));
        }
    }

    [Fact]
    public void BackgroundTakesTheMissionColour()
    {
        using var game = new GameHarness(11, 11);

        Assert.Equal(new Color32(29, 20, 48, 255), game.Host.Scene.Find("Sprite_BG")!.Sprite!.Tint);
    }

    [Fact]
    public void BoardBuiltWhileSettingsAreOpenShowsAtOnceAtFullSize()
    {
        using var game = new GameHarness(1, 3);
        // The settings have to be open before the mission is added, because the board is built on
        // the next frame and takes its way of appearing from that state.
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);
        game.Game.OnAddCurrentMission();
        game.Frames(1);

        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        Assert.Equal(2, game.Game.currentMission);
        foreach (GameObject block in game.BlockHolder.Children)
        {
            // The cell is read back from the block's name, row first and then column.
            string shown = game.Shown(SUtils.GetLogicPosByName(block.Name)[0], SUtils.GetLogicPosByName(block.Name)[1]);
            Assert.True(shown is "btBlock_Start" or "btBlock_Normal", block.Name + " shows " + shown);
            Assert.Equal(1f, block.FindChild(shown)!.LocalScale);
        }

        // Nothing is waiting to grow either.
        game.Frames(120);
        foreach (GameObject block in game.BlockHolder.Children)
        {
            foreach (GameObject child in block.Children)
            {
                Assert.Equal(1f, child.LocalScale);
            }
        }
    }

    [Fact]
    public void TheOldBoardIsGoneBeforeTheNewOneIsBuilt()
    {
        using var game = new GameHarness(1, 3);
        GameObject oldStart = game.Block(3, 6)!;

        game.Game.OnRestartGame();
        // The restart itself only changes the state; the old blocks go and the new ones come in
        // the frame that follows.
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
        game.Frames(1);

        Assert.True(oldStart.IsDestroyed);
        Assert.Equal(["Block_3_6", "Block_3_7", "Block_3_8", "Block_3_9"], game.BlockNames());
        Assert.NotSame(oldStart, game.Block(3, 6));
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
    }

    [Fact]
    public void TwoRestartsInARowBuildTheBoardOnce()
    {
        using var game = new GameHarness(1, 3);

        game.Game.OnRestartGame();
        game.Game.OnRestartGame();
        // The second request falls into the same wait as the first. Two builds would show as
        // repeated names in the list.
        game.Frames(3);

        Assert.Equal(["Block_3_6", "Block_3_7", "Block_3_8", "Block_3_9"], game.BlockNames());
    }
}
