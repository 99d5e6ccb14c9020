/*
 * Checks the timing of tween sequences: order of steps, loops, completion, killing and the death
 * of a target. Make builds a hint object with a sprite and a Driver, and runs frame 1. Sequences
 * queued on the Driver are made inside an update, the others between frames, and this decides
 * which frame first moves them on. Values are compared after counted frames of 1/60 s.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class TweenTests
{
    private static (HeadlessHost Host, GameObject Hint) Make() => Make(out _);

    private static (HeadlessHost Host, GameObject Hint) Make(out Driver driver)
    {
        GameObject? hint = null;
        Driver? d = null;
        var host = new HeadlessHost(scene =>
        {
            hint = scene.CreateObject("StartRemind");
            hint.Sprite = new Sprite("remind", Vector2.One);
            d = scene.CreateObject("Driver").AddComponent<Driver>();
        });
        host.RunFrame();
        driver = d!;
        return (host, hint!);
    }

    [Fact]
    public void ZeroDurationStepsApplyInTheFrameTheSequenceIsMadeAndStepsPlayInOrder()
    {
        (HeadlessHost? host, GameObject? block) = Make(out Driver? driver);
        // Made inside the update, the zero-length step sets scale 0 in that very frame, and the
        // half-second step has not yet moved it.
        driver.Next(() => host.Engine.Tweens.Sequence().Scale(block, 0f, 0).Scale(block, 1f, 0.5));
        host.RunFrame();
        Assert.Equal(0f, block.LocalScale);

        // 15 frames are 0.25 s, half of the step, so the scale is halfway from 0 to 1.
        host.RunFrames(15);
        Assert.Equal(0.5f, block.LocalScale, 3);
        host.RunFrames(15);
        Assert.Equal(1f, block.LocalScale, 3);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    // Made between frames, so the first frame already plays 1/60 s of it.
    // One pulse of the start hint: 0.1 s to scale 1, 0.1 s to alpha 1, a sound, 2 s to scale 1.3
    // and 2 s to alpha 0; endless, every pulse starting again from the look it first started with.
    [Theory]
    [InlineData(6, 1.0f, 0.5f, 0)]
    [InlineData(12, 1.0f, 1.0f, 1)]
    [InlineData(72, 1.15f, 1.0f, 1)]
    [InlineData(132, 1.3f, 1.0f, 1)]
    [InlineData(192, 1.3f, 0.5f, 1)]
    [InlineData(258, 1.0f, 0.5f, 1)]
    [InlineData(264, 1.0f, 1.0f, 2)]
    [InlineData(510, 1.0f, 0.5f, 2)]
    [InlineData(516, 1.0f, 1.0f, 3)]
    public void AnEndlessSequenceRestartsFromItsStartingValues(int frames, float scale, float alpha, int sounds)
    {
        (HeadlessHost? host, GameObject? hint) = Make();
        hint.LocalScale = 1f;
        // Half alpha is the look each pulse must return to, even though the pulse before it faded
        // to 0.
        hint.Sprite!.Tint = Color32.White.WithAlpha(Color32.AlphaToByte(0.5f));
        int played = 0;
        // One pulse lasts 0.1 + 0.1 + 2 + 2 = 4.2 s, or 252 frames. Frame 258 is thus 6 frames
        // into the second pulse and looks like frame 6, and frame 264 brings the second sound.
        host.Engine.Tweens.Sequence()
            .Scale(hint, 1f, 0.1)
            .Fade(hint, 1f, 0.1)
            .Call(() => played++)
            .Scale(hint, 1.3f, 2.0)
            .Fade(hint, 0f, 2.0)
            .SetLoops(-1);

        host.RunFrames(frames);

        Assert.Equal(scale, hint.LocalScale, 2);
        // Compared to one decimal, since the tint stores alpha as a byte and cannot hold 0.5
        // exactly.
        Assert.Equal(alpha, hint.Sprite.Tint.Alpha01, 1);
        Assert.Equal(sounds, played);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutCompletingAndLaterZeroTweensStillApply()
    {
        (HeadlessHost? host, GameObject? hint) = Make(out Driver? driver);
        bool completed = false;
        var seq = default(TweenSequence);
        driver.Next(() => seq = host.Engine.Tweens.Sequence().Scale(hint, 2f, 1.0).OnComplete(() => completed = true));
        // The first frame makes the sequence and the other 30 play it for 0.5 s, which takes the
        // scale from 1 to 1.5.
        host.RunFrames(31);
        seq.Kill();
        // Enough frames to finish the sequence if it were still alive, so an unchanged scale
        // proves that the kill held.
        host.RunFrames(60);
        Assert.Equal(1.5f, hint.LocalScale, 2);
        Assert.False(completed);
        Assert.False(seq.IsActive);

        host.Engine.Tweens.Sequence().Scale(hint, 1f, 0);
        host.Engine.Tweens.Sequence().Fade(hint, 1f, 0);
        // Killing again through the old handle must not stop the two sequences just made.
        seq.Kill();
        host.RunFrame();
        Assert.Equal(1f, hint.LocalScale);
        Assert.Equal(255, hint.Sprite!.Tint.A);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void FiniteLoopsPlayThatManyTimesThenComplete(int loops, int expectedCalls)
    {
        (HeadlessHost? host, GameObject? hint) = Make();
        int calls = 0;
        int completed = 0;
        host.Engine.Tweens.Sequence().Call(() => calls++).Scale(hint, 2f, 0.1).SetLoops(loops)
            .OnComplete(() => completed++);
        // Three loops of 0.1 s need about 18 frames, so 60 leave ample time for an unwanted extra
        // loop to show up.
        host.RunFrames(60);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(1, completed);
        Assert.Equal(2f, hint.LocalScale);
    }

    [Fact]
    public void ASequenceDiesWithItsTargetAndAStaleHandleTouchesNothing()
    {
        (HeadlessHost? host, GameObject? hint) = Make();
        TweenSequence old = host.Engine.Tweens.Sequence().Scale(hint, 0.5f, 0);
        host.RunFrame();
        Assert.False(old.IsActive);

        GameObject other = host.Scene.CreateObject("Other");
        TweenSequence live = host.Engine.Tweens.Sequence().Scale(other, 3f, 1.0);
        // The old sequence has already finished, so its handle must not reach the live one made
        // after it.
        old.Kill();
        host.RunFrame();
        Assert.True(live.IsActive);

        other.Destroy();
        // The tween lasts a full second and just three frames have played, so it can have ended
        // only because its target was destroyed.
        host.RunFrames(2);
        Assert.False(live.IsActive);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }
}
