/*
 * Checks sharing from a button press to the picture handed to the share sheet, along with
 * SUtils.CaptureScreenShot, which can save its picture to disk. A press only asks for the capture;
 * it is taken on the following frame, once that frame has been drawn. DrawnFrameCapture proves
 * this order by comparing the engine's frame number with the last one drawn. The harness counts as
 * a development host, where sharing just logs a line, so tests that need a real share call
 * ShareForReal first.
 */
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

public sealed class ShareTests
{
    /// <summary>A capture that checks it is taken after the frame was drawn and remembers when.</summary>
    private sealed class DrawnFrameCapture(GameHarness game) : IScreenCapture
    {
        /// <summary>
        /// Starts at -1, which no frame number equals, so a capture made before any drawing fails.
        /// </summary>
        public int DrawnFrame = -1;
        public List<int> CaptureFrames { get; } = [];

        public RgbImage Capture(int x, int y, int width, int height)
        {
            // Fails inside the capture call itself if the current frame has not been drawn yet.
            Assert.Equal(game.Engine.FrameCount, DrawnFrame);
            CaptureFrames.Add(game.Engine.FrameCount);
            return new RgbImage(width, height);
        }
    }

    /// <summary>
    /// Installs the capture and a Draw callback that notes each drawn frame; without the callback
    /// DrawnFrame would stay at -1 and every capture would fail.
    /// </summary>
    private static DrawnFrameCapture Watch(GameHarness game)
    {
        var capture = new DrawnFrameCapture(game);
        game.Engine.Capture = capture;
        game.Host.Draw = () => capture.DrawnFrame = game.Engine.FrameCount;
        return capture;
    }

    [Fact]
    public void ShareCapturesTheDrawnFrameAfterThePressAndSharesItWithTheMessage()
    {
        using var game = new GameHarness();
        game.ShareForReal();
        DrawnFrameCapture capture = Watch(game);
        game.ClearSounds();

        game.Click("Panel_Game/Button_Share");
        int releaseFrame = game.Engine.FrameCount;
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.Contains("SUIGamePanel -> onClickButtonShare", game.InfoLines);
        // Nothing is captured in the frame of the release; the capture belongs to the next one,
        // releaseFrame + 1.
        Assert.Empty(capture.CaptureFrames);

        game.Frames(1);
        Assert.Equal([releaseFrame + 1], capture.CaptureFrames);
        SharedItem shared = Assert.Single(game.Host.ShareSheet.Shared);
        Assert.Equal("Can you draw a line?", shared.Text);
        // A PNG begins with the byte 0x89 and the letters PNG, so these four bytes show that the
        // image was encoded.
        Assert.Equal(0x89, shared.Png[0]);
        Assert.Equal("PNG"u8.ToArray(), shared.Png[1..4]);
    }

    [Theory]
    [InlineData("Panel_Game/Button_Share")]
    [InlineData("Panel_PassMission/Button_Share")]
    public void TwoPressesMakeTwoCapturesAndTwoShares(string button)
    {
        using var game = new GameHarness();
        // The pass panel's button can be pressed only once the mission is passed.
        if (button.StartsWith("Panel_PassMission", StringComparison.Ordinal))
        {
            game.PassByForce();
        }

        game.ShareForReal();
        DrawnFrameCapture capture = Watch(game);
        game.Click(button).Click(button).Frames(2);

        Assert.Equal(2, capture.CaptureFrames.Count);
        // The two presses must not be merged into one capture or served in the same frame.
        Assert.NotEqual(capture.CaptureFrames[0], capture.CaptureFrames[1]);
        Assert.Equal(2, game.Host.ShareSheet.Shared.Count);
    }

    [Fact]
    public void TheMissionPassedShareMakesNoClick()
    {
        using var game = new GameHarness();
        game.PassByForce();
        game.ShareForReal();
        game.ClearSounds();
        game.Click("Panel_PassMission/Button_Share").Frames(1);

        Assert.Empty(game.Sounds);
        Assert.Contains("SUIPassMissionPanel -> onClickButtonShare", game.InfoLines);
        Assert.Single(game.Host.ShareSheet.Shared);
        Assert.True(game.Shown("Panel_PassMission"));
    }

    [Fact]
    public void TheDevelopmentHostOnlyLogs()
    {
        using var game = new GameHarness();
        // This is the harness's default, and the reason the press below takes no capture.
        Assert.True(game.Engine.Host.IsDevelopmentHost);
        game.Click("Panel_Game/Button_Share").Frames(3);

        Assert.Equal(0, game.Host.Capture.CaptureCount);
        Assert.Empty(game.Host.ShareSheet.Shared);
        Assert.Contains("SUIPanelResult -> ShareLogic() - Please Share On Your Phone.", game.InfoLines);
    }

    [Fact]
    public void TheCaptureIsTheWholeScreen()
    {
        using var game = new GameHarness(width: 1600, height: 900);
        game.ShareForReal();
        game.Click("Panel_Game/Button_Share").Frames(1);

        Assert.Equal(1, game.Host.Capture.CaptureCount);
        byte[] png = Assert.Single(game.Host.ShareSheet.Shared).Png;
        // A PNG's width starts at byte 16, after the 8-byte signature and the 4-byte length and
        // 4-byte name of the first chunk. The height follows at byte 20, both big-endian.
        Assert.Equal(1600, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(900, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void ASavedScreenshotGoesToTheDataFolder()
    {
        using var game = new GameHarness();
        // A fresh name for each run keeps an older screenshot from satisfying the check. The
        // folder is not created here, so saving has to work without it.
        string folder = Path.Combine(Path.GetTempPath(), "unbroken-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            game.Engine.Host = new HostInfo { DataDirectory = folder };
            // Fractions of a pixel are cut off, not rounded: 320.7 gives a width of 320.
            RgbImage image = SUtils.CaptureScreenShot(new ScreenRect(0, 0, 320.7f, 200.2f), isSavePng: true);

            Assert.Equal(320, image.Width);
            Assert.Equal(200, image.Height);
            string path = Path.Combine(folder, "screenshot.png");
            Assert.True(File.Exists(path));
            Assert.Contains("SUtil.CaptureScreenShot -> SavePath: " + path, game.InfoLines);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
