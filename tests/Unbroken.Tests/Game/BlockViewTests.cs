/*
 * Checks which visual a block shows, from the template with its hidden children to the moment the
 * opening wave reveals it. The tests drive SBlockController directly or draw strokes through the
 * harness, then read the visible child by its name. Two of them act before the wave has arrived,
 * where a late reveal could overwrite or bring back something the player should no longer see.
 */
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Tests.Game;

public sealed class BlockViewTests
{
    private static readonly Color32 Green = new(69, 138, 133, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void TheTemplateHoldsOneHiddenVisualPerKindButTheEmptyOne()
    {
        using var game = new GameHarness();
        GameObject block = game.Block(3, 7)!;

        Assert.Equal(63, block.Children.Count);
        Assert.Null(block.FindChild("btBlock_None"));
        Assert.NotNull(block.FindChild("btBlock_Active_UpAndRight"));
        foreach (GameObject visual in block.Children)
        {
            Assert.Equal(visual.Name, visual.Sprite!.VisualId);
            Assert.Equal(1.2f, visual.Sprite.Size.X);
        }

        Assert.NotNull(block.HitBox);
        Assert.NotNull(block.GetComponent<SBlockController>());
    }

    [Fact]
    public void ShowingAKindAgainReappliesTheMissionColourButShowingItBackDoesNot()
    {
        using var game = new GameHarness();
        // 240 frames are four seconds, enough for the last block's wait of 0.27 s and its three
        // seconds of growth, so the wave no longer touches the visuals.
        game.Frames(240);
        GameObject block = game.Block(3, 7)!;
        SBlockController view = block.GetComponent<SBlockController>()!;
        GameObject normal = block.FindChild("btBlock_Normal")!;

        // Mission 1 is green, so the visual is made white first: only then does the tint tell
        // which of the two calls applies the mission colour.
        SUtils.SetBlockColor(Color_Type.ctWhite, normal);
        view.SetBlockBackEffect(block, Block_Type.btBlock_Normal);
        Assert.Equal(White, normal.Sprite!.Tint);
        Assert.Equal("btBlock_Normal", game.Shown(3, 7));

        view.SetBlockEffect(Block_Type.btBlock_Normal);
        Assert.Equal(Green, normal.Sprite.Tint);
    }

    [Fact]
    public void AskingForTheEmptyKindLeavesTheBlockBlankAndItsKindUnchanged()
    {
        using var game = new GameHarness();
        game.Frames(240);
        SBlockController view = game.Block(3, 6)!.GetComponent<SBlockController>()!;

        view.SetBlockEffect(Block_Type.btBlock_None);

        Assert.Equal("", game.Shown(3, 6));
        Assert.Equal(Block_Type.btBlock_Start, view.selfType);

        // It still starts a stroke.
        game.Press(3, 6);
        Assert.Equal(Block_State.bsDown, game.State(3, 6));
    }

    [Fact]
    public void AStrokeDrawnBeforeTheWaveArrivesKeepsOneVisualPerBlock()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(3);

        // Mission 1's blocks appear after 0.18 s to 0.27 s: the stroke gets there first.
        game.Press(3, 6).Drag(3, 7).Drag(3, 8);
        game.Frames(60);

        Assert.Equal("btBlock_Right", game.Shown(3, 6));
        Assert.Equal("btBlock_Left_Right", game.Shown(3, 7));
        Assert.Equal("btBlock_Left", game.Shown(3, 8));
        Assert.Equal("btBlock_Normal", game.Shown(3, 9));
    }

    [Fact]
    public void ABoardClearedDuringItsWaveNeverShowsTheOldBlocks()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(3);
        // The reference is taken before the restart, because afterwards the same name leads to the
        // new board's block.
        GameObject oldLast = game.Block(3, 9)!;

        game.Game.OnRestartGame();
        // Half a second is longer than the 0.27 s this block waits, so a reveal still pending from
        // the old board would have happened by now.
        game.Frames(30);

        Assert.True(oldLast.IsDestroyed);
        foreach (GameObject child in oldLast.Children)
        {
            Assert.False(child.ActiveSelf);
        }
    }
}
