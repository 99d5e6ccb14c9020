/*
 * Checks the two ways a game is driven and read from outside: text input scripts and the JSON
 * snapshot. Play parses a script and steps it against a harness one frame at a time, turning cells
 * into screen points with UnbrokenGame.CellToScreen; other test classes play their scripts through
 * it too. Snapshot wraps the game's own writer in a JSON object and parses the result, so the
 * tests read it by property name.
 */
using System.Numerics;
using System.Text.Json;
using Unbroken.Flow;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class ScriptAndSnapshotTests
{
    [Fact]
    public void AnInputScriptDrawsMissionOneThroughTheCellResolver()
    {
        // The harness is not booted here; the script's opening wait gives the game its first
        // frames.
        using var game = new GameHarness(boot: false);
        Play(game, """
            wait 2
            press cell 3 6
            drag cell 3 7
            drag cell 3 8
            drag cell 3 9
            hold 1
            release
            """);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(2, game.Game.currentMission);
    }

    [Fact]
    public void CellsResolveToTheirBlockOrElseTheirMarker()
    {
        using var game = new GameHarness();

        Assert.True(UnbrokenGame.CellToScreen(game.Engine, 3, 6, out Vector2 start));
        Assert.Equal(game.ScreenOf(3, 6), start);

        // Row 3 column 5 has no block on mission 1: its marker, which the board's shift does not move.
        Assert.True(UnbrokenGame.CellToScreen(game.Engine, 3, 5, out Vector2 marker));
        Vector3 markerWorld = game.Host.Scene.Find("Holders/BlockBGHolders/Block_3_5")!.Position;
        Vector3 expected = game.Engine.MainCamera!.WorldToScreen(markerWorld);
        // Only X and Y are compared, as the projected point also carries a depth that the resolver
        // does not return.
        Assert.Equal(new Vector2(expected.X, expected.Y), marker);

        // Rows run from 1 to 6 and columns from 1 to 13, so row 0 and column 14 each fall just
        // outside and must be refused.
        Assert.False(UnbrokenGame.CellToScreen(game.Engine, 0, 5, out _));
        Assert.False(UnbrokenGame.CellToScreen(game.Engine, 3, 14, out _));
    }

    [Fact]
    public void TheSnapshotNamesTheFlowAndEveryBlockOfTheBoard()
    {
        using var game = new GameHarness();
        // The blocks have to finish growing in first, because one that is still growing reports an
        // empty visual and a zero tint.
        game.Frames(240);
        game.Press(3, 6).Drag(3, 7);

        using JsonDocument doc = Snapshot(game);
        JsonElement root = doc.RootElement;
        Assert.Equal("Playing_WaitOperation", root.GetProperty("gameState").GetString());
        Assert.Equal(1, root.GetProperty("currentMission").GetInt32());
        Assert.Equal(1, root.GetProperty("maxMission").GetInt32());
        Assert.True(root.GetProperty("musicOn").GetBoolean());
        Assert.True(root.GetProperty("soundOn").GetBoolean());
        Assert.Equal(1, root.GetProperty("oldMode").GetInt32());
        Assert.Equal(1, root.GetProperty("newMode").GetInt32());
        Assert.False(root.GetProperty("modeChooseFlag").GetBoolean());
        Assert.Equal([50, 13, 46, 255], Bytes(root.GetProperty("background")));

        JsonElement[] cells = [.. root.GetProperty("cells").EnumerateArray()];
        // Mission 1 is one row of four, so the cells come as (3,6), (3,7), (3,8), (3,9): index 0
        // is the start block, 1 the head and 3 a block not yet reached.
        Assert.Equal(4, cells.Length);
        JsonElement start = cells[0];
        Assert.Equal(3, start.GetProperty("row").GetInt32());
        Assert.Equal(6, start.GetProperty("col").GetInt32());
        Assert.Equal("Block_3_6", start.GetProperty("name").GetString());
        Assert.Equal("btBlock_Start", start.GetProperty("kind").GetString());
        Assert.Equal("bsDrag", start.GetProperty("state").GetString());
        // The start block has no cell before it and names itself as its start link;
        // BoardInvariants relies on the same rule.
        Assert.Equal("Block_3_6", start.GetProperty("startLink").GetString());
        Assert.Equal("Block_3_7", start.GetProperty("endLink").GetString());
        Assert.True(start.GetProperty("shown").GetBoolean());
        Assert.Equal("btBlock_Right", start.GetProperty("visual").GetString());
        Assert.Equal([69, 138, 133, 255], Bytes(start.GetProperty("tint")));

        JsonElement head = cells[1];
        Assert.Equal("bsDown", head.GetProperty("state").GetString());
        // The head keeps an empty end link until the stroke moves on from it.
        Assert.Equal("", head.GetProperty("endLink").GetString());
        Assert.Equal("btBlock_Normal", cells[3].GetProperty("kind").GetString());
        Assert.Equal("bsNormal", cells[3].GetProperty("state").GetString());
    }

    [Fact]
    public void ABlockStillGrowingInShowsNoVisualInTheSnapshot()
    {
        // No frames are run after the harness is made, so the snapshot catches the blocks before
        // they are shown.
        using var game = new GameHarness();

        using JsonDocument doc = Snapshot(game);
        JsonElement first = doc.RootElement.GetProperty("cells")[0];
        Assert.Equal("", first.GetProperty("visual").GetString());
        Assert.Equal([0, 0, 0, 0], Bytes(first.GetProperty("tint")));
    }

    /// <summary>
    /// Plays a script to its end on the given game. A script that does not parse fails before any
    /// input is sent, and an error raised while playing fails after the last step.
    /// </summary>
    internal static void Play(GameHarness game, string script)
    {
        var parsed = InputScript.Parse(script);
        Assert.True(parsed.IsValid, string.Join("; ", parsed.Errors));
        // A settle line waits for the game's background work, as it does in the shipped loop.
        var player = new ScriptPlayer(parsed, new EngineScriptPointer(game.Engine), (int r, int c, out Vector2 p) => UnbrokenGame.CellToScreen(game.Engine, r, c, out p))
        {
            Background = game.Engine.Background,
        };
        while (player.Step())
        {
            // Each step is followed by exactly one frame, so the game handles that step's input
            // before the next one is sent.
            game.Frames(1);
        }

        Assert.Null(player.Error);
    }

    private static JsonDocument Snapshot(GameHarness game)
    {
        using var stream = new MemoryStream();
        // The inner using disposes the writer, which flushes it; without that the stream could be
        // read while still incomplete.
        using (var w = new Utf8JsonWriter(stream))
        {
            // WriteSnapshot is called inside an object opened and closed here, as it writes
            // properties and not a whole document.
            w.WriteStartObject();
            UnbrokenGame.WriteSnapshot(w, game.Engine);
            w.WriteEndObject();
        }

        return JsonDocument.Parse(stream.ToArray());
    }

    private static int[] Bytes(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetInt32())];
}
