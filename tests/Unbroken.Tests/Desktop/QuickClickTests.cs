/*
 * Sends bursts of clicks to the real game window and checks that none is lost, and tests the
 * symbol lookup of MouseButtonEvents on the raylib binary. The click test first runs the game in a
 * GameHarness to learn where the buttons are, then clicks those points in a WindowDriver window on
 * the shared virtual display. That window closes by itself after a set number of frames, and its
 * state file is read only after it has exited.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.Tests.UI;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Clicks as automation tools, remote desktops and tap-to-click touchpads make them: pressed and
/// released within one frame, many in a row with no gap. Each one reaches the game, in order.
/// </summary>
[Slow]
public sealed class QuickClickTests : IClassFixture<VirtualScreen>
{
    private const string SoundClicked = "SUISettingsPanel -> onClickButtonSound";
    private readonly VirtualScreen _screen;

    public QuickClickTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    /// <summary>
    /// An even and an odd count are needed because each click flips the switch: 20 must leave the
    /// sound on, as it began, and 21 must leave it off.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 0)]
    [InlineData(20, 4)]
    public void EveryQuickClickOnTheSoundSwitchCounts(int clicks, int gapMs)
    {
        string display = _screen.RequireDisplay();
        Vector2 settings;
        Vector2 sound;
        using (var game = new GameHarness())
        {
            game.Frames(5);
            settings = Centre(game, "Panel_Game/Button_Settings");
            game.Click("Panel_Game/Button_Settings");
            game.Frames(30);
            // The sound button is measured only after the settings panel has been opened and given
            // 30 frames.
            sound = Centre(game, "Panel_Settings/Button_Sound");
        }

        using var temp = new TempFolder();
        string state = temp.File("state.json");
        // All the waits and clicks below must fit into these 480 frames. The new preference file
        // keeps settings from earlier runs out.
        using var window = new WindowDriver(display, ["--frames", "480", "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        window.WaitUntilReady();
        window.MoveTo(settings.X, settings.Y);
        Thread.Sleep(300);
        window.Xdo("click", "1");
        Thread.Sleep(1000);
        window.MoveTo(sound.X, sound.Y);
        Thread.Sleep(300);
        window.Xdo("click", "--repeat", clicks.ToString(CultureInfo.InvariantCulture), "--delay", gapMs.ToString(CultureInfo.InvariantCulture), "1");

        Assert.Equal(0, window.WaitForExit());
        Assert.Equal(clicks, window.CountLines(SoundClicked));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(clicks % 2 == 0, doc.RootElement.GetProperty("soundOn").GetBoolean());
    }

    private static Vector2 Centre(GameHarness game, string path) =>
        game.Ui(path).GetComponent<UIRect>()!.GetScreenRect().Center;
}

/// <summary>The window library's hidden call is found by name in raylib's own file, and only there.</summary>
public sealed class LibrarySymbolTests
{
    [Fact]
    public void TheShippedLibraryListsBothCallsAndOtherBytesListNone()
    {
        // The path below names the Linux x64 build, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            return;
        }

        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);

        Assert.True(Unbroken.Desktop.MouseButtonEvents.TryFindSymbols(File.ReadAllBytes(library), "GetWindowHandle", "glfwSetMouseButtonCallback", out ulong known, out ulong hidden));
        Assert.NotEqual(known, hidden);
        Assert.False(Unbroken.Desktop.MouseButtonEvents.TryFindSymbols(new byte[4096], "GetWindowHandle", "glfwSetMouseButtonCallback", out _, out _));
        // One missing name makes the whole lookup fail, even though the other is in the file.
        Assert.False(Unbroken.Desktop.MouseButtonEvents.TryFindSymbols(File.ReadAllBytes(library), "GetWindowHandle", "noSuchFunction", out _, out _));
    }
}
