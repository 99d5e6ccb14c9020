using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The art's largest mip level: a start from the saved art leaves it out while nothing is drawn
/// large enough to need it, draws the same picture without it, and loads it once something is.
/// </summary>
[Slow]
public sealed class AtlasTopLevelTests : IClassFixture<VirtualScreen>
{
    private const string Loaded = "Desktop -> the art's top level is loaded, for art drawn large";

    private readonly VirtualScreen _screen;

    public AtlasTopLevelTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void AUsualWindowShowsTheSamePictureWithoutIt()
    {
        using var temp = new TempFolder();

        // The settings panel over the board: its buttons are the largest art a 1280 x 720
        // window draws. The first start paints the art (the whole chain); the second uploads
        // what the first saved.
        string script = temp.Write("settings.txt", "wait 30\nclick Panel_Game/Button_Settings\nwait 120\n");
        string painted = temp.File("painted.png");
        string saved = temp.File("saved.png");
        DesktopProcess.Result first = Run(temp, "--replay", script, "--screenshot", painted);
        Assert.True(first.ExitCode == 0, first.ToString());
        DesktopProcess.Result second = Run(temp, "--replay", script, "--screenshot", saved);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.DoesNotContain(Loaded, second.Stdout, StringComparison.Ordinal);

        // Up to a few shades on the hard edges of the buttons' art, nowhere else.
        var a = PngFile.Read(painted);
        var b = PngFile.Read(saved);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                (int r, int g, int bl) p = RealWindowTests.ToInts(a[x, y]);
                (int r, int g, int bl) q = RealWindowTests.ToInts(b[x, y]);
                int miss = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.bl - q.bl)));
                Assert.True(miss <= 12, $"pixel ({x}, {y}) is {q} without the top level, {p} with it");
                differing += miss > 0 ? 1 : 0;
            }
        }

        Assert.True(differing < a.Width * a.Height / 100, $"{differing} pixels differ");
    }

    [Fact]
    public void AWindowMadeLargeLoadsItAndDrawsWhole()
    {
        using var temp = new TempFolder();
        Assert.Equal(0, Run(temp, "--frames", "5").ExitCode);

        // Blocks of a board in a window 1080 pixels high are drawn at 0.63 of their painted size.
        string shot = temp.File("shot.png");
        string state = temp.File("state.json");
        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--frames", "420", "--screenshot", shot, "--state-out", state)))
        {
            window.WaitUntilReady();
            Assert.Equal(0, window.CountLines(Loaded));
            window.Xdo("windowsize", window.WindowId, "1920", "1080");
            Assert.Equal(0, window.WaitForExit());
            Assert.Equal(1, window.CountLines(Loaded));
        }

        var png = PngFile.Read(shot);
        Assert.Equal((1920, 1080), (png.Width, png.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement cells = doc.RootElement.GetProperty("cells");
        (int, int, int) body = RealWindowTests.Rgb(cells[cells.GetArrayLength() - 1].GetProperty("tint"));
        Assert.True(RealWindowTests.Count(png, body) > 5000 * cells.GetArrayLength(), "the board is missing");
    }

    private DesktopProcess.Result Run(TempFolder temp, params string[] args) =>
        DesktopProcess.Run(Args(temp, args), new Dictionary<string, string?> { ["DISPLAY"] = _screen.RequireDisplay(), ["WAYLAND_DISPLAY"] = null });

    private static string[] Args(TempFolder temp, params string[] args) => [.. args, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
}
