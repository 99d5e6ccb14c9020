/*
 * Drives a ScriptPlayer one Step at a time and checks what it asks of its pointer. Each test
 * parses script text, then builds a player from the script, a pointer and a function that turns a
 * cell into pixels. RecordingPointer gathers actions until TakeFrame joins and clears them, so a
 * test sees a single frame only if it takes after each step. Failures are read from the player's
 * Error, which holds the line and the reason.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class ScriptPlayerTests
{
    [Fact]
    public void EachFrameDoesItsLinesPart()
    {
        var script = InputScript.Parse("""
            wait 2
            press cell 3 6
            drag cell 3 7
            hold 2
            drag px 10 20
            release
            click Panel_Game/Button_Settings
            """);
        var pointer = new RecordingPointer();
        var player = new ScriptPlayer(script, pointer, CellCentre);

        var frames = new List<string>();
        while (!player.IsFinished)
        {
            // Read before Step, which may move the player on to the next line.
            int line = player.CurrentLine;
            Assert.True(player.Step());
            frames.Add(line + ":" + pointer.TakeFrame());
        }

        // A wait or hold of 2 gives two frames without actions, and a click takes two frames: the
        // click, then an up. That makes 2+1+1+2+1+1+2 = 10 frames.
        Assert.Equal(
            ["1:", "1:", "2:down 600,300", "3:move 700,300", "4:", "4:", "5:move 10,20", "6:up", "7:click Panel_Game/Button_Settings", "7:up"],
            frames);
        Assert.Null(player.Error);
        Assert.Equal(10, player.FramesPlayed);
        Assert.False(player.Step());
        Assert.Equal(0, player.CurrentLine);
    }

    [Fact]
    public void CellsAreResolvedWhenTheirLineRuns()
    {
        float offset = 0;
        bool Moving(int row, int column, out Vector2 px)
        {
            px = new Vector2(column + offset, row);
            return true;
        }

        var pointer = new RecordingPointer();
        var player = new ScriptPlayer(InputScript.Parse("press cell 1 1\ndrag cell 1 1"), pointer, Moving);

        // Changing the captured offset between the steps shows when a cell is looked up: the drag
        // lands at 1+100 = 101, where a lookup made up front would give 1.
        player.Step();
        offset = 100;
        player.Step();

        Assert.Equal("down 1,1 move 101,1", pointer.TakeFrame());
    }

    [Fact]
    public void EmptyScriptIsFinishedAtOnce()
    {
        var player = new ScriptPlayer(InputScript.Parse("# nothing"), new RecordingPointer(), CellCentre);
        Assert.True(player.IsFinished);
        Assert.False(player.Step());
    }

    [Fact]
    public void CellWithNothingToPressStopsTheScriptWithItsLine()
    {
        static bool Nothing(int row, int column, out Vector2 px)
        {
            px = default;
            return false;
        }

        var pointer = new RecordingPointer();
        var player = new ScriptPlayer(InputScript.Parse("wait 1\npress cell 2 2\nrelease"), pointer, Nothing);

        player.Step();
        player.Step();

        Assert.True(player.IsFinished);
        Assert.Equal(2, player.Error?.Line);
        Assert.Contains("cell 2 2", player.Error?.Message);
        // Neither the failed press nor the release after it reached the pointer.
        Assert.Equal("", pointer.TakeFrame());
    }

    [Fact]
    public void MissingButtonStopsTheScriptWithItsLine()
    {
        // With KnownButton set, Click answers false for the script's path, which is spelled with
        // one t.
        var pointer = new RecordingPointer { KnownButton = "Panel_Game/Button_Settings" };
        var player = new ScriptPlayer(InputScript.Parse("click Panel_Game/Button_Setings"), pointer, CellCentre);

        player.Step();

        Assert.True(player.IsFinished);
        Assert.Equal("line 1: there is no shown button at Canvas/Panel_Game/Button_Setings", player.Error?.ToString());
    }

    [Fact]
    public void InvalidScriptIsRefused()
    {
        // The lambda both parses and constructs, so the test holds whichever of the two throws.
        Assert.Throws<ArgumentException>(() => new ScriptPlayer(InputScript.Parse("release"), new RecordingPointer(), CellCentre));
    }

    [Fact]
    public void SteppingAllocatesNothing()
    {
        var script = InputScript.Parse("press cell 3 6\ndrag cell 3 7\nhold 50\ndrag px 4 5\nrelease\nwait 50\nclick A/B");
        var player = new ScriptPlayer(script, new CountingPointer(), CellCentre);
        // Taken before the window opens, so what the first step allocates is not counted.
        player.Step();

        using var window = AllocationWindow.Open();
        while (player.Step())
        {
        }

        Assert.Equal(0, window.Close());
        Assert.True(player.IsFinished);
    }

    private static bool CellCentre(int row, int column, out Vector2 px)
    {
        // The column gives x and the row gives y: cell 3 6 is at 600,300.
        px = new Vector2(column * 100, row * 100);
        return true;
    }

    private sealed class RecordingPointer : IScriptPointer
    {
        private readonly List<string> _actions = [];

        public string? KnownButton { get; init; }

        public void Down(Vector2 screenPx) => _actions.Add("down " + screenPx.X + "," + screenPx.Y);

        public void Move(Vector2 screenPx) => _actions.Add("move " + screenPx.X + "," + screenPx.Y);

        public void Up() => _actions.Add("up");

        public bool Click(string buttonPath)
        {
            _actions.Add("click " + buttonPath);
            // With no KnownButton every path is accepted. The click is recorded before the answer,
            // so a refused one shows up too.
            return KnownButton is null || KnownButton == buttonPath;
        }

        public string TakeFrame()
        {
            string frame = string.Join(" ", _actions);
            _actions.Clear();
            return frame;
        }
    }

    /// <summary>
    /// Only adds to a number, since the strings RecordingPointer builds would count as allocations.
    /// </summary>
    private sealed class CountingPointer : IScriptPointer
    {
        public int Calls { get; private set; }

        public void Down(Vector2 screenPx) => Calls++;

        public void Move(Vector2 screenPx) => Calls++;

        public void Up() => Calls++;

        public bool Click(string buttonPath)
        {
            Calls++;
            return true;
        }
    }
}
