/*
 * Each test builds its game through Start, which hands the engine a settings store holding the
 * switch before any frame runs, then drives the finger and reads the drawn values back. With the
 * switch on, ViewScale must be 1 or ViewTint white at moments when an animation could still be
 * under way. The appearing board and the start hint are checked through LocalScale instead, with
 * the switch both off and on. The last test sets the switch in a running game and follows it into
 * the store and the live board.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game.Special;
using Unbroken.View;

namespace Unbroken.Tests.Game;

/// <summary>
/// The reduced-motion switch keeps the board's own answers still (no pulse, no growing in, no
/// fading ghost, a pass shown finished at once) and leaves the game's own timings alone: the
/// board still appears as it does, and the start hint still pulses.
/// </summary>
public sealed class ReducedMotionTests
{
    [Fact]
    public void APressBesideTheStartBlockPulsesNothing()
    {
        using GameHarness game = Start(1, reduced: true, settle: 60);
        (int sr, int sc) = game.StartCell();
        (int nr, int nc) = game.PlainNeighbour(sr, sc);
        GameObject start = game.Block(sr, sc)!;

        game.Press(nr, nc);
        // A pulse would last only some frames, so the scale is sampled over twenty of them, with
        // the first sample taken before any further frame runs.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(1f, start.ViewScale);
            game.Frames(1);
        }

        game.Release();
    }

    [Fact]
    public void BlocksLeaveAndComeBackWithoutGhostsOrGrowing()
    {
        // Mission 61: entering (2,7) blanks (2,6) and (2,8).
        using GameHarness game = Start(61, reduced: true, settle: 240);
        GameObject ghosts = game.Engine.Scene.Find(SBoardFeel.GhostHolderName)!;

        game.Stroke((1, 7), (2, 7));
        Assert.Equal("", game.Shown(2, 6));
        // Passes both for a holder with no children and for one whose ghosts are all inactive.
        Assert.All(ghosts.Children, g => Assert.False(g.ActiveSelf));

        // Stepping back to (1,7) takes (2,7) off the stroke, which brings (2,6) back at full
        // scale.
        game.Through((1, 7));
        Assert.Equal("btBlock_Normal", game.Shown(2, 6));
        Assert.Equal(1f, game.Block(2, 6)!.ViewScale);
    }

    [Fact]
    public void APassJumpsToItsEndPicture()
    {
        IReadOnlyList<(int Row, int Col)> solution = MissionPaths.Solution(3);
        using GameHarness game = Start(3, reduced: true, settle: 240);
        game.Stroke([.. solution]);
        // The pass is taken up on the frame after the last cell is covered, so one frame is run
        // and the end picture must already be there.
        game.Frames(1);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);

        foreach ((int r, int c) in solution)
        {
            Assert.Equal(Color32.White, game.Block(r, c)!.ViewTint);
        }

        GameObject continueButton = game.Engine.Scene.Find("Canvas/Panel_PassMission/Button_PassMission")!;
        Assert.Equal(Color32.White, continueButton.ViewTint);
        Assert.Equal(1f, continueButton.ViewScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBoardsAppearingAndTheStartHintKeepTheirTimings(bool reduced)
    {
        using GameHarness game = Start(1, reduced, settle: 3);
        (int sr, int sc) = game.StartCell();
        float appearing = ShownScale(game.Block(sr, sc)!);
        Assert.True(appearing < 1f, "the board appeared at once: " + appearing);

        // The hint shows after three seconds of waiting, and pulses.
        game.Frames(200);
        GameObject hint = game.Engine.Scene.FindComponent<SStartRemindController>()!.GameObject;
        Assert.True(hint.ActiveInHierarchy);
        // Two samples thirty frames apart must differ, which a hint standing still could not
        // satisfy.
        float first = hint.LocalScale;
        game.Frames(30);
        Assert.NotEqual(first, hint.LocalScale);
    }

    [Fact]
    public void TheSwitchIsKeptInTheDesktopSettings()
    {
        var store = new MemoryDesktopStore();
        using var game = new GameHarness(1, 1, boot: false);
        game.Engine.DesktopStore = store;
        game.Frames(2);
        Assert.False(SReducedMotion.IsOn(game.Engine));
        // Set has to reach two places: the store, so that the choice is kept, and the running
        // SBoardFeel, so that it takes effect at once.
        SReducedMotion.Set(game.Engine, true);
        Assert.True(store.GetBool(SReducedMotion.StoreKey, false));
        Assert.True(SBoardFeel.Instance!.reducedMotion);
    }

    /// <summary>
    /// The harness is made with boot: false so that the store is in place before the first frames
    /// run. An off switch is written out too, not left to the default.
    /// </summary>
    private static GameHarness Start(int mission, bool reduced, int settle)
    {
        var game = new GameHarness(mission, mission, boot: false);
        var store = new MemoryDesktopStore();
        store.SetBool(SReducedMotion.StoreKey, reduced);
        game.Engine.DesktopStore = store;
        return game.Frames(settle);
    }

    /// <summary>
    /// Gives the scale of the first active child that has a sprite, or 0 when there is none.
    /// </summary>
    private static float ShownScale(GameObject block)
    {
        foreach (GameObject child in block.Children)
        {
            if (child.ActiveSelf && child.Sprite is not null)
            {
                return child.LocalScale;
            }
        }

        return 0f;
    }
}
