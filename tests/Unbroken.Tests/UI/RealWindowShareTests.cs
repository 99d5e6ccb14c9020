using System.Text.Json;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.UI;

/// <summary>The interface in the real window: sharing saves the whole screen without the notice
/// that says where it went, and Esc closes the settings panel.</summary>
[Slow]
public sealed class RealWindowShareTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowShareTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void ShareSavesTheScreenIntoThePicturesFolderWithoutTheNotice()
    {
        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        string pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;

        // The second press comes while the first press's notice is on screen.
        string script = temp.Write("share.txt", "wait 30\nclick Panel_Game/Button_Share\nwait 90\nclick Panel_Game/Button_Share\nwait 30\n");
        string state = temp.File("state.json");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data")],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            });
        Assert.True(run.ExitCode == 0, run.ToString());

        string[] shots = Directory.GetFiles(Path.Combine(pictures, "Unbroken"), "Unbroken-*.png");
        Array.Sort(shots, StringComparer.Ordinal);
        Assert.Equal(2, shots.Length);

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        (int, int, int) background = RealWindowTests.Rgb(doc.RootElement.GetProperty("background"));
        foreach (string shot in shots)
        {
            var png = PngFile.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            // The notice sits across the top of the screen, below the buttons and above the
            // board: in the picture that band is only background.
            for (int y = 104; y < 200; y += 2)
            {
                for (int x = 160; x < 1120; x += 2)
                {
                    Assert.True(RealWindowTests.ToInts(png[x, y]) == background, "not background at " + x + "," + y + " in " + shot);
                }
            }

            // The interface is in the picture: the white icons of the game panel's buttons.
            int white = 0;
            for (int y = 24; y < 96; y++)
            {
                for (int x = 1100; x < 1256; x++)
                {
                    (byte r, byte g, byte b) = png[x, y];
                    white += r > 200 && g > 200 && b > 200 ? 1 : 0;
                }
            }

            Assert.True(white > 500, "the buttons are missing from " + shot);
        }

        Assert.Contains("shared picture saved to", run.ToString());
    }

    [Fact]
    public void AShareAtOnceAfterAPassSavesTheSamePictureAsOneThreeSecondsLater()
    {
        // Mission 1's row is drawn; the drag after the last block passes it, the finger lifts,
        // and the pass panel's Share is pressed on the next frame, or three seconds on.
        const string pass = "wait 30\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\ndrag cell 3 9\nrelease\n";
        PngFile a = SharedPicture(pass + "click Panel_PassMission/Button_Share\nwait 60\n");
        PngFile b = SharedPicture(pass + "wait 180\nclick Panel_PassMission/Button_Share\nwait 60\n");
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                differ += a[x, y] == b[x, y] ? 0 : 1;
            }
        }

        Assert.Equal(0, differ);
    }

    private PngFile SharedPicture(string script)
    {
        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        string pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--replay", temp.Write("share.txt", script), "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data")],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            });
        Assert.True(run.ExitCode == 0, run.ToString());
        string[] shots = Directory.GetFiles(Path.Combine(pictures, "Unbroken"), "Unbroken-*.png");
        Assert.Single(shots);
        return PngFile.Read(shots[0]);
    }

    // The notice after a share from the board and from the pass panel, at the window shapes
    // players use: named in the snapshot's rects, and clear of the board and of every other
    // shown element (but a backdrop it is drawn over). A window asked for at 480 x 360 opens at
    // the smallest the game allows, 720 x 540.
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(480, 360, false)]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, true)]
    [InlineData(480, 360, true)]
    [InlineData(720, 1280, true)]
    public void TheShareNoticeIsInTheRectsAndClearOfEverythingShown(int width, int height, bool passed)
    {
        width = Math.Max(width, Unbroken.Desktop.WindowState.MinWidth);
        height = Math.Max(height, Unbroken.Desktop.WindowState.MinHeight);
        ScreenRect board;
        using (var game = new Game.GameHarness(width: width, height: height))
        {
            board = UnbrokenGame.BoardScreenRect(game.Engine)!.Value;
        }

        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        // The notice comes once the picture is written, on a worker; two seconds leave room for a
        // busy machine and stay well inside the four seconds it is shown.
        string script = passed
            ? "wait 30\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\ndrag cell 3 9\nrelease\nwait 60\nclick Panel_PassMission/Button_Share\nwait 120\n"
            : "wait 30\nclick Panel_Game/Button_Share\nwait 120\n";
        string state = temp.File("state.json");
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--replay", temp.Write("share.txt", script), "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data"),
                "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            });
        Assert.True(run.ExitCode == 0, run.ToString());

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(passed ? "PassCurrentMission" : "Playing_WaitOperation", doc.RootElement.GetProperty("gameState").GetString());
        var rects = doc.RootElement.GetProperty("rects").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray());
        string notice = Assert.Single(rects.Keys, k => k.EndsWith("Notice", StringComparison.Ordinal));
        float[] n = rects[notice];
        Assert.True(n[2] > 0 && n[3] > 0 && n[0] >= 0 && n[1] >= 0 && n[0] + n[2] <= width && n[1] + n[3] <= height, string.Join(",", n));

        var problems = new List<string>();
        rects["board"] = [board.X, board.Y, board.Width, board.Height];
        foreach ((string path, float[] r) in rects)
        {
            bool backdrop = r[2] >= width * 0.95f && r[3] >= height * 0.95f;
            if (path != notice && !backdrop && n[0] < r[0] + r[2] && r[0] < n[0] + n[2] && n[1] < r[1] + r[3] && r[1] < n[1] + n[3])
            {
                problems.Add(path + " [" + string.Join(",", r) + "]");
            }
        }

        Assert.True(problems.Count == 0, "the notice [" + string.Join(",", n) + "] overlaps " + string.Join("; ", problems));
    }

    [Fact]
    public void EscClosesTheSettingsPanelLikeItsCloseButton()
    {
        using var temp = new TempFolder();
        string script = temp.Write("open.txt", "wait 10\nclick Panel_Game/Button_Settings\nwait 400\n");
        string state = temp.File("state.json");
        string[] args = ["--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path];
        using (var window = new WindowDriver(_screen.RequireDisplay(), args))
        {
            // Well after the click; the key is held over a few frames so the window sees it.
            Thread.Sleep(2500);
            window.MoveTo(640, 360);
            window.Xdo("keydown", "Escape");
            Thread.Sleep(150);
            window.Xdo("keyup", "Escape");
            Assert.Equal(0, window.WaitForExit());
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement root = doc.RootElement;
        Assert.False(root.GetProperty("objects").GetProperty("Panel_Settings").GetBoolean());
        Assert.True(root.GetProperty("objects").GetProperty("Panel_Game/Button_Settings").GetBoolean());
        Assert.Equal("WaitForStart", root.GetProperty("gameState").GetString());
        Assert.Equal(2, root.GetProperty("sounds").EnumerateArray().Count(e => e.GetString() == "Button_Click"));
    }
}
