/*
 * Drives the mission map through input scripts and checks what is shown, which mission is being
 * played and what the preferences hold. Most tests build a harness on mission 25 with 34 as the
 * furthest reached, open the map with L, and splice the steps under test between two waits. That
 * start gives tiles on both sides of the limit: 34 can be played and 35 cannot. Later tests cover
 * scrolling in a low window, a replay through the shipped program with a preferences file, and
 * allocation while the map stays open. Focus and Body read the focused path and a tile's tint for
 * the checks.
 */
using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>
/// The mission map: opened and closed every way, a reached tile plays and is stored as the
/// settings panel's arrows store theirs, a tile beyond changes nothing, the keys walk the tiles,
/// and a window too small for every row scrolls.
/// </summary>
public sealed class MissionMapTests
{
    /// <summary>
    /// The same path strings serve the script's click commands and the harness's lookups, so a
    /// renamed object has to be changed only here.
    /// </summary>
    private const string Map = "Panel_Missions";
    private const string MapButton = "Panel_Game/Button_Missions";

    /// <summary>
    /// Each entry is a script fragment without its last newline, which the test adds. The map
    /// button, L and pad Back are also in Closings, so they must work as toggles.
    /// </summary>
    public static TheoryData<string> Openings => ["click " + MapButton, "key L", "pad Back", "pad Select"];

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheMapOpensWithEveryTileAndTheBoardWaits(string opening)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + opening + "\nwait 2\n");

        Assert.True(game.Shown(Map));
        // Tiles past the furthest mission, 35 and up here, have to be shown as well, each with its
        // own number.
        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            Assert.True(game.Shown(Map + "/Tile_" + mission), "tile " + mission);
            Assert.Equal(mission.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui(Map + "/Tile_" + mission + "/Text_Number").GetComponent<UIText>()!.Text);
        }

        // The map shares the OpenSettings state with the settings panel, and that state is what
        // this test takes as the board waiting.
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        Assert.False(game.Shown("Panel_Game/Button_Settings"));
        Assert.False(game.Shown("Panel_Game/Button_Hint"));
        // The map's button stays while the other two go, because clicking it again is one of the
        // ways to close the map.
        Assert.True(game.Shown(MapButton));
        // The focus starts on the current mission's tile; the key walks in the tests below count
        // their steps from 25.
        Assert.Equal(Map + "/Tile_25", Focus(game));
    }

    public static TheoryData<string> Closings =>
        ["key Escape", "pad B", "key L", "pad Back", "click " + MapButton, "click " + Map + "/Button_Close"];

    [Theory]
    [MemberData(nameof(Closings))]
    public void EveryWayOutLeavesTheBoardAsItWas(string closing)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n" + closing + "\nwait 2\n");

        Assert.False(game.Shown(Map));
        Assert.True(game.Shown("Panel_Game/Button_Settings"));
        Assert.True(game.Shown("Panel_Game/Button_Hint"));
        Assert.Equal(25, game.Game.currentMission);
        // The default of 0 makes a missing key fail the check instead of passing unnoticed.
        Assert.Equal(25, game.Prefs.GetInt("CURRENT_MISSION", 0));
        Assert.NotEqual(GameState.OpenSettings, game.Game.currentState);
    }

    /// <summary>
    /// The cases are a mission ahead of the current one, the furthest reached, the very first, and
    /// the current one chosen again.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(34)]
    [InlineData(1)]
    [InlineData(25)]
    public void AReachedTilePlaysItsMissionAndStoresItAsTheArrowsDo(int chosen)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\nclick " + Map + "/Tile_" + chosen + "\nwait 3\n");

        Assert.False(game.Shown(Map));
        Assert.Equal(chosen, game.Game.currentMission);
        Assert.Equal(chosen, game.Prefs.GetInt("CURRENT_MISSION", 0));
        // Choosing a lower mission must not lower the furthest one: after playing tile 1 the
        // stored maximum is still 34.
        Assert.Equal(34, game.Prefs.GetInt("MAX_MISSION", 0));
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.True(game.Shown("Panel_Game/Button_Settings"));
        Assert.Equal("Mission " + chosen, game.Ui("Panel_Game/Text_BoardMission").GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// The first two cases click the tile just past the limit and the last one. The third walks
    /// down from 25 through 35 to 45, as a row holds ten tiles, which shows that the focus may rest
    /// on a tile that cannot be played.
    /// </summary>
    [Theory]
    [InlineData("click " + Map + "/Tile_35")]
    [InlineData("click " + Map + "/Tile_80")]
    [InlineData("key Down\nkey Down\nkey Enter")]
    public void ATileBeyondTheFurthestChangesNothingButSaysHowToReachIt(string choose)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n" + choose + "\nwait 3\n");

        Assert.True(game.Shown(Map));
        Assert.Equal(25, game.Game.currentMission);
        Assert.Equal(25, game.Prefs.GetInt("CURRENT_MISSION", 0));
        Assert.Equal(34, game.Prefs.GetInt("MAX_MISSION", 0));
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        // The note names the furthest mission reached, 34 here, and not the tile that was chosen.
        Assert.Equal("Pass mission 34 to go on", game.Ui(Map + "/Text_Note").GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// Left and Right move by one and Up and Down by ten: 25, 24, 14 in the third case and 25, 35,
    /// 34 in the fourth. The last case takes six steps from 25 to 31, so Right runs on from the end
    /// of a row into the next one.
    /// </summary>
    [Theory]
    [InlineData("key Right\nkey Right\nkey Enter", 27)]
    [InlineData("pad Right\npad Right\npad A", 27)]
    [InlineData("key Left\nkey Up\nkey Enter", 14)]
    [InlineData("key Down\nkey Left\nkey Space", 34)]
    [InlineData("key Right\nkey Right\nkey Right\nkey Right\nkey Right\nkey Right\nkey Enter", 31)]
    public void TheKeysWalkTheTilesAndPlayTheOneChosen(string keys, int played)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n" + keys + "\nwait 3\n");

        Assert.False(game.Shown(Map));
        Assert.Equal(played, game.Game.currentMission);
        Assert.Equal(played, game.Prefs.GetInt("CURRENT_MISSION", 0));
    }

    // The day's tile in the header is above the first run: the arrows and the D-pad reach it
    // (a pad has no Tab), and come back down from it.
    [Theory]
    [InlineData("key Up\nkey Up\nkey Up\nkey Enter", true, 5)]
    [InlineData("pad Up\npad Up\npad Up\npad A", true, 5)]
    [InlineData("key Up\nkey Up\nkey Up\nkey Up\nkey Left\nkey Right\nkey Enter", true, 5)]
    [InlineData("key Up\nkey Up\nkey Up\nkey Down\nkey Right\nkey Enter", false, 2)]
    public void TheArrowsReachTheDaysTile(string keys, bool day, int mission)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        SGuestMission.MakeOnFrame = true;
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n" + keys + "\nwait 3\n");

        Assert.False(game.Shown(Map));
        // A day mission is set only when the day's tile was played. The last case steps back down
        // from it to tile 1, then right to 2, and must leave it null.
        Assert.Equal(day, SGuestMission.Day is not null);
        // Playing the day's tile leaves the stored mission at 25, so the mission argument counts
        // only in the case where day is false.
        Assert.Equal(day ? 25 : mission, game.Prefs.GetInt("CURRENT_MISSION", 0));
    }

    [Fact]
    public void KeysDrawAtOnceOnAMissionChosenOnTheMap()
    {
        using var game = new GameHarness(currentMission: 5, maxMission: 34, boot: false);
        // Only "wait 2" separates the click on the tile from the key, so the key must be taken
        // while the new board has barely started.
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\nclick " + Map + "/Tile_1\nwait 2\nkey Right\nwait 1\n");

        // Mission 1 is one row of four: the first key starts at the start block and steps right.
        Assert.Equal(1, game.Game.currentMission);
        (int row, int col) = game.StartCell();
        // The block the stroke has left reads bsDrag and the one it has just reached reads bsDown.
        Assert.Equal(Block_State.bsDrag, game.State(row, col));
        Assert.Equal(Block_State.bsDown, game.State(row, col + 1));
    }

    [Fact]
    public void TheMapOpensOnlyWhereTheSettingsButtonCould()
    {
        // Over the settings panel and over a passed mission the map's button is gone, and L does nothing.
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Escape\nwait 2\nkey L\nwait 2\n");
        Assert.False(game.Shown(Map));
        Assert.False(game.Shown(MapButton));
        Assert.True(game.Shown("Panel_Settings"));

        // Three steps to the right fill mission 1's row and pass it, so L is pressed while the
        // pass panel is up.
        using var passed = new GameHarness(currentMission: 1, maxMission: 1, boot: false);
        ScriptAndSnapshotTests.Play(passed, "wait 3\nkey Right\nkey Right\nkey Right\nwait 5\nkey L\nwait 2\n");
        Assert.Equal(GameState.PassCurrentMission, passed.Game.currentState);
        Assert.False(passed.Shown(Map));
        Assert.False(passed.Shown(MapButton));
    }

    // What happened before the map: every other panel opened and closed, a stroke held by the
    // mouse or the keys, the board still appearing; at the smallest and the tallest windows.
    public static TheoryData<string, string, int, int> Befores => new()
    {
        { "key Escape\nwait 2\nkey Escape\nwait 2", "", 1280, 720 },
        { "key F1\nwait 2\nkey Escape\nwait 2", "", 1280, 720 },
        { "key L\nwait 2\nkey F1\nwait 2\nkey F1\nwait 2\nkey L\nwait 2", "", 1280, 720 },
        { "key Escape\nwait 2\nkey Right\nwait 2\nkey Escape\nwait 2", "", 480, 360 },
        // A mouse still down on the board lets go over the map; the stroke goes, nothing else.
        { "press cell 3 6\ndrag cell 3 7\nhold 2", "release\nwait 2\n", 480, 1600 },
        { "key Right\nkey Right\nwait 2", "", 480, 360 },
        { "", "", 480, 1600 },
    };

    /// <summary>
    /// The first string runs before the map opens and the second while it is open, as when a held
    /// mouse button is released over it. An empty first string leaves a blank line in the script,
    /// which the player has to accept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Befores))]
    public void TheMapWorksAfterEverythingElse(string before, string afterOpening, int width, int height)
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 34, boot: false, width: width, height: height);
        game.Engine.DesktopStore = new MemoryDesktopStore();
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + before + "\nkey L\nwait 2\n" + afterOpening);
        Assert.True(game.Shown(Map), before);

        int current = game.Game.currentMission;
        // The steps before may have moved the current mission, so the target is chosen from its
        // present value: 3, or 4 when it is already 3. The click is then always a real change.
        int target = current == 3 ? 4 : 3;
        ScriptAndSnapshotTests.Play(game, "click " + Map + "/Tile_" + target + "\nwait 3\nkey Right\nwait 2\n");
        Assert.False(game.Shown(Map));
        Assert.Equal(target, game.Game.currentMission);
        Assert.Equal(target, game.Prefs.GetInt("CURRENT_MISSION", 0));
        (int row, int col) = game.StartCell();
        // Either state proves a stroke began: bsDown if it stands on the start block, bsDrag if it
        // has already moved on. Which one depends on whether the mission allows a step to the
        // right.
        Assert.True(game.State(row, col) is Block_State.bsDown or Block_State.bsDrag, "the keys drew nothing on the chosen mission");
    }

    [Fact]
    public void TheTilesShowTheCurrentTheReachedAndTheBeyond()
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n");

        Color32 current = Body(game, 25);
        Color32 reached = Body(game, 34);
        Color32 beyond = Body(game, 35);
        // Missions 1 and 34 are the two ends of the reached range, and 35 and 80 the two ends of
        // the range beyond. Equal tints at both ends with different tints between the groups pin
        // the limit exactly between 34 and 35.
        Assert.Equal(reached, Body(game, 1));
        Assert.Equal(beyond, Body(game, 80));
        Assert.NotEqual(current, reached);
        Assert.NotEqual(reached, beyond);
        Assert.NotEqual(current, beyond);

        // Runs are counted from 0 in the data but the row objects from 1, so run 0 is checked on
        // Row_1.
        for (int run = 0; run < 8; run++)
        {
            string row = Map + "/Row_" + (run + 1);
            Assert.Equal(SUIMissionsPanel.FamilyNameOf(run), game.Ui(row + "/Text_Family").GetComponent<UIText>()!.Text);
            string visual = game.Ui(row + "/Image_Block").GetComponent<UIImage>()!.VisualId;
            // The image's visual id must be the name of a Block_Type; Enum.Parse throws on
            // anything else and fails the test.
            Block_Type kind = Enum.Parse<Block_Type>(visual);
            Assert.Equal(BlockFamilies.OfRun(run)!.Picture, kind);
            Assert.Equal(BlockFamilies.OfRun(run)!.Family, BlockFamilies.FamilyOf(kind));
            Assert.NotEqual(Color32.White, game.Ui(row + "/Image_Block").GetComponent<UIImage>()!.Tint);
        }
    }

    [Fact]
    public void AWindowTooSmallForEveryRowScrollsByWheelPageKeysAndFocus()
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 80, boot: false, width: 480, height: 300);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\n");
        SUIMissionsPanel map = SUIMissionsPanel.Instance!;
        // Confirms the premise: fewer than all eight rows fit at this height. If they all fitted,
        // there would be nothing to scroll.
        Assert.InRange(map.visibleRows, 1, 7);
        Assert.True(game.Shown(Map + "/Tile_1"));
        Assert.False(game.Shown(Map + "/Tile_80"));

        ScriptAndSnapshotTests.Play(game, "key PageDown\nwait 1\n");
        Assert.True(game.Shown(Map + "/Tile_80"));
        Assert.False(game.Shown(Map + "/Tile_1"));
        Assert.True(game.Shown(Map + "/Row_8/Text_Family"));

        game.Engine.Input.Wheel(3f);
        game.Frames(1);
        // How far three notches go depends on the rows that fit, so the check ties the first
        // tile's visibility to firstRow instead of expecting the top.
        Assert.Equal(map.firstRow == 0, game.Shown(Map + "/Tile_1"));
        int before = map.firstRow;
        game.Engine.Input.Wheel(-1f);
        game.Frames(1);
        // One notch down moves one row but stops where the last row is in view. With 6 rows
        // visible the limit is 8 - 6 = 2, so row 0 goes to 1 while row 2 stays.
        Assert.Equal(Math.Min(before + 1, 8 - map.visibleRows), map.firstRow);

        // Moving the ring down past the last row shown brings the next row in.
        ScriptAndSnapshotTests.Play(game, "key PageUp\nkey PageUp\nwait 1\n" + string.Concat(Enumerable.Repeat("key Down\n", 7)) + "wait 1\n");
        // The ring starts on tile 1 and seven steps down of ten tiles each bring it to 71, the
        // first tile of the last row.
        Assert.True(game.Shown(Map + "/Tile_71"));
        Assert.Equal(Map + "/Tile_71", Focus(game));
    }

    [Fact]
    public void AHeadlessReplayOpensTheMapByKeyAndPlaysATile()
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        // Both runs below use this one file, and the second run's result is read back from it. The
        // switches are stored as strings and the missions as numbers.
        File.WriteAllText(prefs, """{"MUSIC_ON": "False", "SOUND_ON": "True", "CURRENT_MISSION": 25, "MAX_MISSION": 34}""");
        string opened = temp.File("opened.json");
        ShippedRun.Result open = ShippedRun.Run("--headless", "--replay", temp.Write("open.txt", "wait 3\nkey L\nwait 2\n"), "--prefs", prefs, "--state-out", opened);
        Assert.True(open.ExitCode == 0, open.ToString());
        using (var doc = JsonDocument.Parse(File.ReadAllText(opened)))
        {
            JsonElement objects = doc.RootElement.GetProperty("objects");
            JsonElement rects = doc.RootElement.GetProperty("rects");
            // The snapshot must report each tile as shown and give its four rect numbers,
            // including the tiles beyond mission 34.
            for (int mission = 1; mission <= 80; mission++)
            {
                Assert.True(objects.GetProperty(Map + "/Tile_" + mission).GetBoolean());
                Assert.Equal(4, rects.GetProperty(Map + "/Tile_" + mission).GetArrayLength());
            }

            Assert.Equal(Map + "/Tile_25", doc.RootElement.GetProperty("focus").GetString());
        }

        string played = temp.File("played.json");
        ShippedRun.Result play = ShippedRun.Run("--headless", "--replay", temp.Write("play.txt", "wait 3\nclick " + MapButton + "\nwait 2\nclick " + Map + "/Tile_12\nwait 3\n"), "--prefs", prefs, "--state-out", played);
        Assert.True(play.ExitCode == 0, play.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(played));
        Assert.Equal(12, state.RootElement.GetProperty("currentMission").GetInt32());
        Assert.False(state.RootElement.GetProperty("objects").GetProperty(Map).GetBoolean());
        // The file is read only after the process has ended, so it holds what was saved: the
        // chosen mission 12, with the furthest still 34.
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(12, saved.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
        Assert.Equal(34, saved.RootElement.GetProperty("MAX_MISSION").GetInt32());
    }

    [Fact]
    public void AnOpenMapAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(25, 34, width: 720, height: 1280);
        // The map is opened, the ring moved and 30 more frames waited before measuring, so the
        // one-time work of opening is not counted.
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey L\nwait 2\nkey Right\nwait 30\n");
        using var window = AllocationWindow.Open();
        game.Host.RunFrames(120);
        // Exactly zero over 120 frames is asked for, so even one small allocation in any of them
        // fails the test.
        Assert.Equal(0, window.Close());
    }

    /// <summary>
    /// The path comes back without the "Canvas/" root, in the same form as the constants above.
    /// </summary>
    private static string Focus(GameHarness game) =>
        CanvasElement.PathOf(game.Host.Scene.Find("Canvas")!.GetComponent<Canvas>()!.Focused?.GameObject);

    private static Color32 Body(GameHarness game, int mission) =>
        game.Ui(Map + "/Tile_" + mission).GetComponent<UIImage>()!.Tint;
}
