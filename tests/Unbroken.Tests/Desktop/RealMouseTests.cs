using System.Numerics;
using System.Text.Json;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The real mouse on the real window: xdotool presses, drags and releases on the virtual screen,
/// and the game must take it as the finger. Where the cells are on screen comes from the game on
/// the headless host at the same window size, so these share the game's one-at-a-time collection.
/// </summary>
[Slow]
public sealed class RealMouseTests : IClassFixture<VirtualScreen>
{
    private const int Dwell = 400;

    private readonly VirtualScreen _screen;

    public RealMouseTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void DraggingTheMouseThroughTheBoardPassesTheMission()
    {
        string display = _screen.RequireDisplay();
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

        // The window lives for 10 s at 60 frames a second, ample for the drag below. The finger
        // rests on each cell for several frames even on a slow machine: the game looks at the
        // pointer once a frame, and a stroke may not jump over a cell.
        using var window = new WindowDriver(display, ["--frames", "600", "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        window.WaitUntilReady();
        window.MoveTo(points[0].X, points[0].Y);
        Thread.Sleep(Dwell);
        window.Xdo("mousedown", "1");
        foreach (Vector2 p in points)
        {
            Thread.Sleep(Dwell);
            window.MoveTo(p.X, p.Y);
        }

        Thread.Sleep(Dwell);
        window.Xdo("mouseup", "1");

        Assert.Equal(0, window.WaitForExit());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("PassCurrentMission", doc.RootElement.GetProperty("gameState").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("currentMission").GetInt32());
    }

    [Fact]
    public void TheRightButtonAsksForAHintWhileTheLeftHoldsTheStroke()
    {
        string display = _screen.RequireDisplay();
        Vector2 start;
        Vector2 next;
        using (var game = new GameHarness(1, 1))
        {
            game.Frames(5);
            Assert.True(UnbrokenGame.CellToScreen(game.Engine, 3, 6, out start));
            Assert.True(UnbrokenGame.CellToScreen(game.Engine, 3, 7, out next));
        }

        using var temp = new TempFolder();
        string state = temp.File("state.json");
        using (var window = new WindowDriver(display, ["--frames", "420", "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]))
        {
            window.WaitUntilReady();
            window.MoveTo(start.X, start.Y);
            Thread.Sleep(Dwell);
            window.Xdo("mousedown", "1");
            Thread.Sleep(Dwell);
            window.MoveTo(next.X, next.Y);
            Thread.Sleep(Dwell);
            window.Xdo("click", "3");

            // The left button stays down to the end: the stroke is still held when the game ends.
            try
            {
                Assert.Equal(0, window.WaitForExit());
            }
            finally
            {
                window.Xdo("mouseup", "1");
            }
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement hint = doc.RootElement.GetProperty("hint");
        Assert.Equal(JsonValueKind.Object, hint.ValueKind);
        Assert.Equal("[[3,8],[3,9]]", JsonSerializer.Serialize(hint.GetProperty("next").Deserialize<int[][]>()));
        Assert.DoesNotContain("MouseUp", doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
    }
}
