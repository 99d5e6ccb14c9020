using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The real mouse on the real window: xdotool presses, drags and releases on the virtual screen,
/// and the game must take it as the finger. Where the cells are on screen comes from the game on
/// the headless host at the same window size, so these share the game's one-at-a-time collection.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RealMouseTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealMouseTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void DraggingTheMouseThroughTheBoardPassesTheMission()
    {
        string display = _screen.RequireDisplay();
        string? xdotool = VirtualScreen.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "xdotool was not found on PATH: install the xdotool package to run the real-mouse test");

        IReadOnlyList<(int Row, int Col)> path = MissionPaths.Solution(1);
        var points = new List<Vector2>();
        using (var game = new GameHarness(1, 1))
        {
            game.Frames(5);
            foreach ((int row, int col) in path)
            {
                Assert.True(UnbrokenGame.CellToScreen(game.Engine, row, col, out Vector2 p));
                points.Add(p);
            }
        }

        using var temp = new TempFolder();
        string state = temp.File("state.json");

        // The window lives for 8 s at 60 frames a second, ample for the drag below.
        using Process window = StartGame(display, ["--frames", "480", "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        string id = Xdo(xdotool!, display, "search", "--sync", "--onlyvisible", "--name", "^Unbroken$").Split('\n')[0].Trim();
        Thread.Sleep(500);

        Xdo(xdotool!, display, "mousemove", "--window", id, Px(points[0].X), Px(points[0].Y));
        Thread.Sleep(150);
        Xdo(xdotool!, display, "mousedown", "1");
        foreach (Vector2 p in points)
        {
            Thread.Sleep(150);
            Xdo(xdotool!, display, "mousemove", "--window", id, Px(p.X), Px(p.Y));
        }

        Thread.Sleep(150);
        Xdo(xdotool!, display, "mouseup", "1");

        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
        Assert.Equal(0, window.ExitCode);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("PassCurrentMission", doc.RootElement.GetProperty("gameState").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("currentMission").GetInt32());
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Process StartGame(string display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string Xdo(string xdotool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish");
        }

        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + process.StandardError.ReadToEnd());
        return output.Result;
    }
}
