using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Frames redrawn only where they changed, in a real window: with the game's check switched on,
/// every such frame is drawn whole as well and the two pictures compared, and the window's own
/// pixels are read back from the X server after each is shown. Any difference is counted in the
/// run's statistics.
/// </summary>
[Slow]
public sealed class RealPartialRedrawTests : IClassFixture<RealPartialRedrawTests.TallScreen>
{
    private readonly VirtualScreen _screen;

    public RealPartialRedrawTests(TallScreen screen)
    {
        _screen = screen.Screen;
    }

    public static TheoryData<string, int, int, bool> Scenes()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach ((int w, int h) in new[] { (1280, 720), (720, 1280), (720, 540) })
        {
            data.Add("hint", w, h, true);
            data.Add("stroke and pass", w, h, true);
            data.Add("settings in and out", w, h, false);
        }

        // The board left alone until its start hint has pulsed a while: a pulse fades out for a
        // frame now and then, a step gone from the middle of the list.
        data.Add("start hint", 1280, 720, true);
        data.Add("map", 1280, 720, true);
        data.Add("help", 1280, 720, false);
        data.Add("share notice", 1280, 720, false);

        // One panel after another, then a pass with a share in its celebration, the end card and
        // the wrap to mission 1: the frames after each come out of pictures drawn every way (the
        // kept picture, whole, in part).
        data.Add("every panel, a pass and the end", 720, 1280, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void FramesRedrawnInPartShowTheWholeFrame(string scene, int width, int height, bool somePart)
    {
        using var temp = new TempFolder();
        int mission = scene == "stroke and pass" ? 1 : 80;
        const string EveryPanel = "wait 40\nkey H\nsettle 120\nwait 90\nkey Escape\nwait 30\nkey Tab\nwait 10\nkey Tab\nwait 10\nkey Escape\nwait 40\n"
            + "key L\nwait 30\nkey Down\nwait 6\nkey PageDown\nwait 20\nkey Escape\nwait 30\nkey F1\nwait 30\nkey Escape\nwait 30\n";
        const string AfterThePass = "wait 20\nclick Panel_Game/Button_Share\nwait 100\nkey Enter\nwait 60\nkey Enter\nwait 90\nkey H\nsettle 100\nwait 120\n";
        temp.Write("prefs.json", "{\"CURRENT_MISSION\": " + mission + ", \"MAX_MISSION\": 80, \"MUSIC_ON\": \"False\", \"SOUND_ON\": \"False\"}");
        string script = temp.Write("scene.txt", scene switch
        {
            "hint" => "wait 30\nkey H\nwait 200\n",
            "start hint" => "wait 540\n",
            "stroke and pass" => MissionPaths.Script(1, waitFirst: 20) + "wait 200\n",
            "settings in and out" => "wait 30\nclick Panel_Game/Button_Settings\nwait 50\nkey Escape\nwait 50\n",
            "map" => "wait 30\nkey L\nwait 40\nkey Right\nwait 8\nkey Right\nwait 8\nkey Down\nwait 30\nkey Escape\nwait 40\n",
            "help" => "wait 30\nkey F1\nwait 40\nkey Escape\nwait 40\n",
            "every panel, a pass and the end" => EveryPanel + MissionPaths.Script(80, waitFirst: 1) + AfterThePass,
            _ => "wait 30\nclick Panel_Game/Button_Share\nwait 240\n",
        });
        string stats = temp.File("stats.json");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--replay", script, "--width", width.ToString(), "--height", height.ToString(), "--stats-out", stats,
                "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["UNBROKEN_CHECK_PARTIAL_FRAMES"] = "1",
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        (int part, int mismatched) = Partial(stats);
        Assert.True(mismatched == 0, mismatched + " of " + part + " frames redrawn in part differ: " + run);
        Assert.True(!somePart || part > 0, "no frame of the " + scene + " was redrawn in part");
    }

    [Fact]
    public void AResizeInTheMiddleOfThePulsingHintKeepsEveryFrameWhole()
    {
        using var temp = new TempFolder();
        temp.Write("prefs.json", "{\"CURRENT_MISSION\": 80, \"MAX_MISSION\": 80, \"MUSIC_ON\": \"False\", \"SOUND_ON\": \"False\"}");
        string stats = temp.File("stats.json");
        string shot = temp.File("shot.png");
        string[] args = ["--frames", "360", "--stats-out", stats, "--screenshot", shot, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
        using (var window = new WindowDriver(_screen.RequireDisplay(), args, new Dictionary<string, string> { ["UNBROKEN_CHECK_PARTIAL_FRAMES"] = "1" }))
        {
            window.WaitUntilReady();
            Thread.Sleep(1500);
            window.Xdo("windowsize", window.WindowId, "900", "560");
            Thread.Sleep(700);
            window.Xdo("windowsize", window.WindowId, "1100", "1000");
            Assert.Equal(0, window.WaitForExit());
        }

        Assert.Equal((1100, 1000), (PngFile.Read(shot).Width, PngFile.Read(shot).Height));
        (int part, int mismatched) = Partial(stats);
        Assert.True(part > 0, "no frame was redrawn in part");
        Assert.Equal(0, mismatched);
    }

    private static (int Part, int Mismatched) Partial(string stats)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        return (doc.RootElement.GetProperty("framesDrawnInPart").GetInt32(), doc.RootElement.GetProperty("framesInPartMismatched").GetInt32());
    }

    /// <summary>A screen tall enough for the tallest window, which the X server can then read back whole.</summary>
    public sealed class TallScreen : IDisposable
    {
        public VirtualScreen Screen { get; } = new("1280x1280x24");

        public void Dispose() => Screen.Dispose();
    }
}
