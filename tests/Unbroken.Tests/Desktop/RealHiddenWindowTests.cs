using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A window taken off the screen (unmapped, as a desktop hides it) draws nothing until it is
/// shown again, and then draws at once: the frames drawn are counted, not timed.
/// </summary>
[Slow]
public sealed class RealHiddenWindowTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealHiddenWindowTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void AnUnmappedWindowDrawsNothingAndWakesWhenShown()
    {
        using var temp = new TempFolder();
        string stats = temp.File("stats.json");

        // The first board's start hint pulses without a pause, so a shown window draws every frame.
        using var window = new WindowDriver(
            _screen.RequireDisplay(),
            ["--frames", "900", "--stats-out", stats, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        window.WaitUntilReady();
        Thread.Sleep(4000);
        window.Xdo("windowunmap", "--sync", window.WindowId);
        Thread.Sleep(4000);
        window.Xdo("windowmap", "--sync", window.WindowId);

        Assert.Equal(0, window.WaitForExit());
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        int drawn = doc.RootElement.GetProperty("framesDrawn").GetInt32();

        // Four of the fifteen seconds were spent unmapped, undrawn; the five or so seconds before
        // and the six after were drawn, so shown again it woke.
        Assert.Equal(900, frames);
        Assert.True(drawn < frames - (frames / 5), drawn + " of " + frames + " frames drawn with the window unmapped for four seconds");
        Assert.True(drawn > frames / 2, "only " + drawn + " of " + frames + " frames drawn: the window did not wake when shown");
    }
}
