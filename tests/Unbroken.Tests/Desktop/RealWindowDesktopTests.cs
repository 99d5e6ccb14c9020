using System.Text.Json;
using System.Text.Json.Nodes;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The real window on the virtual screen (1280 x 720): played from the keyboard with real key
/// presses, and opened again the way it was left.
/// </summary>
[Slow]
public sealed class RealWindowDesktopTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowDesktopTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void RealKeyPressesPassTheFirstMission()
    {
        using var temp = new TempFolder();
        string state = temp.File("state.json");
        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--frames", "400", "--state-out", state)))
        {
            window.WaitUntilReady();
            window.MoveTo(5, 5);

            // Each key held over a few frames: a press and release inside one frame would go unseen.
            foreach (string key in new[] { "Right", "d", "Right" })
            {
                window.Xdo("keydown", key);
                Thread.Sleep(120);
                window.Xdo("keyup", key);
                Thread.Sleep(150);
            }

            Assert.Equal(0, window.WaitForExit());
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("PassCurrentMission", doc.RootElement.GetProperty("gameState").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("currentMission").GetInt32());
    }

    [Theory]
    [InlineData("Right Right Right", "BlockForward BlockForward BlockForward BlockForward Success")]
    [InlineData("Right Left Right", "BlockForward BlockForward BlockBack BlockForward")]
    public void InstantKeyTapsEachDrawAStepInTheirOrder(string keys, string sounds)
    {
        using var temp = new TempFolder();
        string state = temp.File("state.json");
        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--frames", "400", "--state-out", state)))
        {
            window.WaitUntilReady();
            window.MoveTo(5, 5);

            // Pressed and let go with no pause at all: within one frame, in the same millisecond.
            window.Xdo(["key", "--delay", "0", .. keys.Split(' ')]);

            Assert.Equal(0, window.WaitForExit());
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        IEnumerable<string?> played = doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()).Where(s => s != "BGM");
        Assert.Equal(sounds, string.Join(' ', played));
    }

    // F12 is no key of the game's: the window library's own screenshot on it would drop a file
    // into whatever folder the game was started from. Whether frames are swapped or copied in part.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F12LeavesNoScreenshotInTheFolderTheGameStartedFrom(bool swapped)
    {
        using var temp = new TempFolder();
        string started = Directory.CreateDirectory(temp.File("started-here")).FullName;
        var environment = new Dictionary<string, string>();
        if (swapped)
        {
            environment["UNBROKEN_SWAP_FRAMES"] = "1";
        }

        using (var window = new WindowDriver(_screen.RequireDisplay(), Args(temp, "--frames", "240"), environment, started))
        {
            window.WaitUntilReady();
            window.MoveTo(5, 5);
            for (int i = 0; i < 3; i++)
            {
                window.Xdo("keydown", "F12");
                Thread.Sleep(120);
                window.Xdo("keyup", "F12");
                Thread.Sleep(100);
            }

            Assert.Equal(0, window.WaitForExit());
        }

        Assert.Empty(Directory.GetFileSystemEntries(started));
    }

    public static TheoryData<string, string[], int, int, bool> Remembered => new()
    {
        // What desktop.json holds, the size options, then the picture's size and whether the place is kept.
        { """{"window": {"x": 200, "y": 100, "width": 900, "height": 560}, "tipsSeen": ["Arrow"]}""", [], 900, 560, true },
        { """{"window": {"x": 20000, "y": 20000, "width": 800, "height": 600}}""", [], 800, 600, false },
        { """{"window": {"x": -3000, "y": 100, "width": 800, "height": 600}}""", [], 800, 600, false },
        { """{"window": {"x": 200, "y": 100, "width": 900, "height": 560}}""", ["--width", "800", "--height", "600"], 800, 600, true },
        { """{"window": {"x": 200, "y": 100, "width": 100, "height": 80}}""", [], 1280, 720, false },
        { """{"window": "big"}""", [], 1280, 720, false },
        { """{"window": {"x": 200,""", [], 1280, 720, false },
        // Every key written twice, inside the window's value too: the last of each counts.
        { """{"window": {"x": 1, "width": 300}, "tipsSeen": [], "window": {"x": 200, "y": 100, "width": 700, "height": 560, "width": 900}, "tipsSeen": ["Arrow"], "groupMarks": false, "groupMarks": true}""", [], 900, 560, true },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void TheWindowOpensAsItWasLeftUnlessTheCommandLineGivesASize(string stored, string[] size, int width, int height, bool placeKept)
    {
        using var temp = new TempFolder();
        string desktop = temp.File("desktop.json");
        File.WriteAllText(desktop, stored);
        string shot = temp.File("shot.png");
        DesktopProcess.Result run = DesktopProcess.Run(
            Args(temp, [.. size, "--frames", "20", "--screenshot", shot]),
            new Dictionary<string, string?> { ["DISPLAY"] = _screen.RequireDisplay(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngFile.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // What the run leaves is the window it had, on the screen, with every other key kept.
        JsonObject after = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(desktop)));
        JsonObject window = Assert.IsType<JsonObject>(after["window"]);
        Assert.Equal((width, height), (window["width"]!.GetValue<int>(), window["height"]!.GetValue<int>()));
        int x = window["x"]!.GetValue<int>();
        int y = window["y"]!.GetValue<int>();
        Assert.InRange(x, 0, 1280 - width);
        Assert.InRange(y, 0, 720 - height);
        if (placeKept)
        {
            Assert.Equal((200, 100), (x, y));
        }

        if (stored.Contains("tipsSeen", StringComparison.Ordinal))
        {
            Assert.Equal("[\"Arrow\"]", after["tipsSeen"]!.ToJsonString());
        }
    }

    private static string[] Args(TempFolder temp, params string[] args) => [.. args, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
}
