/*
 * Follows the pulsing hint over the start block frame by frame, from launch until it is put away.
 * Games are made with boot: false so that frames are counted from the very first one. At 60 frames
 * a second a pulse lasts 252 frames: 12 to settle, 120 to grow and 120 to fade, with a chime after
 * the settling. The tests step to just before and just after these moments and read the sprite's
 * scale, tint and chime count.
 */
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.View;

namespace Unbroken.Tests.UI;

public sealed class StartHintTests
{
    // 3 s at one fixed step a frame, strictly more: the hint starts on frame 181 after launch.
    private const int FramesToHint = 181;

    private static GameObject Hint(GameHarness game) => game.Host.Scene.Find("Sprite_StartRemind")!;

    [Fact]
    public void TheHintPulsesOverTheStartBlockWithAChimeEveryPulse()
    {
        using var game = new GameHarness(boot: false);
        // 180 frames are exactly 3 s, which is not yet more than 3 s, so the hint is still hidden.
        game.Frames(FramesToHint - 1);
        Assert.False(Hint(game).ActiveSelf);
        game.ClearSounds();

        game.Frames(1);
        GameObject hint = Hint(game);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(SUtils.GetBlockByName(SUtils.GetStartBlockName())!.Position, hint.Position);
        Assert.True(hint.GetComponent<SStartRemindController>()!.startBlockRemindSequence.IsActive);

        // 0.2 s to settle at full size and full opacity, then the chime.
        game.Frames(11);
        Assert.Equal(0, game.SoundCount("StartBlockRemind"));
        game.Frames(1);
        Assert.Equal(1, game.SoundCount("StartBlockRemind"));
        Assert.Equal(1f, hint.LocalScale, 3);
        Assert.Equal(255, hint.Sprite!.Tint.A);

        // Growing for 2 s at full opacity, then fading for 2 s, then back to the start of the pulse.
        game.Frames(60);
        // Halfway through the growth from 1 to 1.3 the scale is about 1.15.
        Assert.InRange(hint.LocalScale, 1.1f, 1.2f);
        game.Frames(60);
        Assert.Equal(1.3f, hint.LocalScale, 2);
        Assert.Equal(255, hint.Sprite.Tint.A);
        game.Frames(60);
        // Halfway through the fade the opacity is about 128 of 255.
        Assert.InRange(hint.Sprite.Tint.A, 100, 155);
        game.Frames(56);
        // 116 of the 120 fading frames have passed, which leaves roughly 255 * 4 / 120 = 8.
        Assert.True(hint.Sprite.Tint.A < 20);

        // The second pulse chimes 4.2 s after the first.
        game.Frames(15);
        // 60 + 60 + 60 + 56 + 15 = 251 frames since the first chime, one short of the 252 in 4.2
        // s.
        Assert.Equal(1, game.SoundCount("StartBlockRemind"));
        game.Frames(1);
        Assert.Equal(2, game.SoundCount("StartBlockRemind"));
    }

    [Fact]
    public void TouchingTheStartBlockHidesTheHintAndPutsItsLookBack()
    {
        using var game = new GameHarness(boot: false);
        // 100 frames in, the hint has settled and is growing, so there is a changed scale to put
        // back.
        game.Frames(FramesToHint + 100);
        GameObject hint = Hint(game);
        Assert.True(hint.ActiveSelf);
        Assert.NotEqual(1f, hint.LocalScale);

        (int r, int c) = game.StartCell();
        game.Press(r, c);
        Assert.False(hint.ActiveSelf);
        Assert.False(hint.GetComponent<SStartRemindController>()!.startBlockRemindSequence.IsActive);
        Assert.Equal(1f, hint.LocalScale);
        Assert.Equal(255, hint.Sprite!.Tint.A);

        int chimes = game.SoundCount("StartBlockRemind");
        // 600 frames are 10 s, more than two pulses, so a sequence left running would be heard.
        game.Frames(600);
        Assert.Equal(chimes, game.SoundCount("StartBlockRemind"));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void WithSoundsOffTheHintPulsesSilently()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("SOUND_ON", "False");
        using var game = new GameHarness(prefs: prefs, boot: false);
        // 300 frames take in the chimes due at frames 12 and 264, so the zero below is not for
        // lack of a pulse.
        game.Frames(FramesToHint + 300);

        Assert.True(Hint(game).ActiveSelf);
        Assert.Equal(0, game.SoundCount("StartBlockRemind"));
    }

    [Fact]
    public void OpeningTheSettingsEndsTheHint()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(FramesToHint + 30);
        Assert.True(Hint(game).ActiveSelf);

        game.Click("Panel_Game/Button_Settings");
        Assert.False(Hint(game).ActiveSelf);
    }

    [Fact]
    public void TheFirstEndBeforeAnyHintLeavesItHidden()
    {
        using var game = new GameHarness(boot: false);
        // One frame is enough to enter WaitForStart, and the hint must have its normal look
        // although it was never shown.
        game.Frames(1);
        GameObject hint = Hint(game);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1f, hint.LocalScale);
        Assert.Equal(255, hint.Sprite!.Tint.A);
        Assert.Contains("SGameManager -> Enter WaitForStart State ... ...", game.InfoLines);
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
    }
}
