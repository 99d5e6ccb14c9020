/*
 * Tests the tools that let a test drive the engine without a window. A scripted pointer finds
 * buttons by their path under the canvas and reports whether it could press them. The recording
 * capture and share services keep what the game code sends them, so a test can read the pictures
 * and texts afterwards.
 */
using System.Collections;
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class HeadlessHostTests
{
    [Fact]
    public void AScriptedClickPressesTheCentreOfAShownButtonUnderTheCanvas()
    {
        int clicks = 0;
        var host = new HeadlessHost(scene =>
        {
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject panel = scene.CreateObject("Panel_Game", canvas);
            GameObject button = scene.CreateObject("Button_Settings", panel);
            UIRect rect = button.AddComponent<UIRect>();
            rect.Anchor = new Vector2(1, 0);
            rect.Pivot = new Vector2(1, 0);
            rect.Size = new Vector2(80, 80);
            button.AddComponent<UIButton>().AddListener(() => clicks++);
            GameObject hidden = scene.CreateObject("Panel_Settings", canvas);
            scene.CreateObject("Button_Close", hidden).AddComponent<UIButton>();
            hidden.SetActive(false);
        });
        var pointer = new EngineScriptPointer(host.Engine);

        Assert.True(pointer.Click("Panel_Game/Button_Settings"));
        host.RunFrame();
        pointer.Up();
        host.RunFrame();

        // Press and release each get a frame of their own, and the pair counts as one click.
        Assert.Equal(1, clicks);
        // The button itself is active but its panel is hidden, so the press is refused; an unknown
        // path also returns false instead of throwing.
        Assert.False(pointer.Click("Panel_Settings/Button_Close"));
        Assert.False(pointer.Click("Panel_Game/Missing"));
    }

    private sealed class Sharer : Component
    {
        public IEnumerator Share()
        {
            yield return Wait.NextFrame;
            // The end of the frame comes after drawing, so the capture sees a finished picture.
            yield return Wait.EndOfFrame;
            RgbImage image = Engine.Capture!.Capture(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);
            Engine.ShareSheet!.Share(image.EncodePng(), "message");
        }
    }

    [Fact]
    public void CapturesAndSharesAreRecordedWithTheirOwnPictures()
    {
        Sharer? sharer = null;
        var host = new HeadlessHost(scene => sharer = scene.CreateObject("Panel_Game").AddComponent<Sharer>(), 320, 200);
        host.RunFrame();
        sharer!.StartRoutine(sharer.Share());
        // Both routines capture in the same frame, which would expose a buffer shared between
        // them.
        sharer.StartRoutine(sharer.Share());
        host.RunFrames(2);

        Assert.Equal(2, host.Capture.CaptureCount);
        Assert.Equal(2, host.ShareSheet.Shared.Count);
        // Each share must own its bytes, or a later capture could overwrite an earlier picture.
        // The bytes checked next open the PNG signature.
        Assert.NotSame(host.ShareSheet.Shared[0].Png, host.ShareSheet.Shared[1].Png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], host.ShareSheet.Shared[0].Png[..4]);
        Assert.Equal("message", host.ShareSheet.Shared[1].Text);
        Assert.True(host.Engine.Host.IsDevelopmentHost);
    }
}
