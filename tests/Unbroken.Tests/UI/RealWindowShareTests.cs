using System.Text.Json;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.UI;

/// <summary>Sharing in the real window: the saved picture is the whole screen, and the notice
/// that says where it went is never part of it.</summary>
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

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
        (int, int, int) background = RealWindowTests.Rgb(doc.RootElement.GetProperty("background"));
        foreach (string shot in shots)
        {
            PngFile png = PngFile.Read(shot);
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
}
