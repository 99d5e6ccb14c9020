/*
 * Runs the game on the virtual screen, changes its window from outside while the frames count
 * down, and judges the outcome by the screenshot the run leaves. The files are read only after
 * WaitForExit has returned 0, when the run has written them. The colour and pixel helpers come
 * from RealWindowTests, and Args gives each run its own preferences and data folder.
 */
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>Resizing the real window and F11's full screen: the picture follows the new size.</summary>
[Slow]
public sealed class RealWindowSizeTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowSizeTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void AResizedWindowIsDrawnWholeAtItsNewSize()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");
        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--frames", "240", "--screenshot", shot, "--state-out", state)))
        {
            window.WaitUntilReady();
            window.Xdo("windowsize", window.WindowId, "900", "560");
            Assert.Equal(0, window.WaitForExit());
        }

        var png = PngFile.Read(shot);
        Assert.Equal((900, 560), (png.Width, png.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        (int, int, int) background = RealWindowTests.Rgb(doc.RootElement.GetProperty("background"));
        Assert.Equal(background, RealWindowTests.ToInts(png[2, 2]));
        // The last pixel is (899, 559), so this one lies two in from the far corner: a picture
        // that did not reach the new edges would fail here.
        Assert.Equal(background, RealWindowTests.ToInts(png[897, 557]));
        JsonElement cells = doc.RootElement.GetProperty("cells");
        (int, int, int) body = RealWindowTests.Rgb(cells[cells.GetArrayLength() - 1].GetProperty("tint"));
        // Half the 1000 pixels a block that RealWindowTests asks for at 1280 x 720, as (900 /
        // 1280) squared is about 0.49.
        Assert.True(RealWindowTests.Count(png, body) > 500 * cells.GetArrayLength(), "the board is missing");
    }

    [Fact]
    public void F11FillsTheScreen()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        // Starts smaller than the screen: the default window is already 1280 x 720, so without a
        // size the check below would pass even if F11 did nothing.
        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--width", "800", "--height", "600", "--frames", "180", "--screenshot", shot)))
        {
            window.WaitUntilReady();
            window.MoveTo(100, 100);

            // Held over several frames: a press and release inside one frame would go unseen.
            window.Xdo("keydown", "F11");
            Thread.Sleep(400);
            window.Xdo("keyup", "F11");
            Assert.Equal(0, window.WaitForExit());
        }

        var png = PngFile.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }

    private static string[] Args(TempFolder temp, params string[] args) => [.. args, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
}
