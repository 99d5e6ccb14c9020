namespace Unbroken.Tests.Desktop;

/// <summary>
/// The built game in a real window on a private virtual screen. These fail, never skip, when no
/// screen can be had: a green run must mean the window really opened and drew.
/// </summary>
public sealed class RealWindowTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void ScreenshotShowsTheDrawnFrameAtTheWindowSize()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        DesktopProcess.Result run = Run(temp, "--frames", "30", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        PngFile png = PngFile.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The background fills the corners and a block sits in the middle of the screen.
        Assert.Equal((38, 70, 83), ToInts(png[5, 5]));
        Assert.Equal((38, 70, 83), ToInts(png[1274, 714]));
        Assert.Equal((233, 196, 106), ToInts(png[640, 360]));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    public void WindowTakesTheSizeAskedFor(int width, int height)
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        DesktopProcess.Result run = Run(temp, "--frames", "5", "--width", width.ToString(), "--height", height.ToString(), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        PngFile png = PngFile.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public void NoSoundDeviceMeansOneWarningAndAQuietRun()
    {
        using var temp = new TempFolder();

        // An ALSA configuration with no devices at all stands for a machine without a sound card.
        string alsa = temp.Write("asound.conf", "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--frames", "5", "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["ALSA_CONFIG_PATH"] = alsa,
                ["PULSE_SERVER"] = "unix:/nonexistent",
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.StderrLines);
        Assert.Contains("sound", run.StderrLines[0]);
    }

    private DesktopProcess.Result Run(TempFolder temp, params string[] args)
    {
        string display = _screen.RequireDisplay();
        string[] all = [.. args, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
        return DesktopProcess.Run(all, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
    }

    private static (int, int, int) ToInts((byte R, byte G, byte B) p) => (p.R, p.G, p.B);
}
