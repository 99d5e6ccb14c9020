/*
 * Drives the help card and the tooltips with scripts of keys, clicks and pad buttons. The card is
 * opened from the board, the settings, the map and a passed mission, and has to lead back to where
 * it came from; a headless run compares its texts with the tables in SUIHelpPanel. Tooltips are
 * checked by hover and by focus through AssertTooltip, which also checks their place on screen. A
 * last theory measures that open cards allocate no memory from frame to frame.
 */
using System.Text.Json;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>
/// The help card, from every place it can be opened and back to it, and the tooltips that name a
/// button's key.
/// </summary>
public sealed class HelpAndTooltipTests
{
    private const string Help = "Panel_Help";

    // Where the card is opened from: the steps to get there, the steps that open it, and the
    // panel that must be back on screen after it closes ("" for the board in play).
    public static TheoryData<string, string, string> Places => new()
    {
        { "", "key F1", "" },
        { "key Escape\nwait 2", "click Panel_Settings/Button_Help", "Panel_Settings" },
        { "key Escape\nwait 2", "key F1", "Panel_Settings" },
        { "key L\nwait 2", "key F1", "Panel_Missions" },
    };

    /// <summary>
    /// F1 and the pad close the card as well as Escape and its own button, so F1 works as a toggle.
    /// </summary>
    public static TheoryData<string> Closings => ["key Escape", "key F1", "pad B", "click Panel_Help/Button_Close"];

    [Theory]
    [MemberData(nameof(Places))]
    public void TheCardOpensOverEveryPlaceAndGoesBackToIt(string before, string open, string under)
    {
        // Each way of closing gets a fresh game, so four places and four closings make 16 runs and
        // none starts from what another left behind.
        foreach (string close in Closings)
        {
            using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
            ScriptAndSnapshotTests.Play(game, "wait 3\n" + before + "\n" + open + "\nwait 2\n");
            GameState stateUnder = game.Game.currentState;

            Assert.True(game.Shown(Help), open + " from " + before);
            // Even over the board in play the card uses the OpenSettings state, which is what
            // holds back strokes under it.
            Assert.Equal(GameState.OpenSettings, stateUnder);
            Assert.False(game.Shown("Panel_Game"));
            if (under.Length > 0)
            {
                // The panel below is hidden, not just covered, while the card is up.
                Assert.False(game.Shown(under));
            }

            // Only the card's keys act: Left would step the mission in the settings, Down move the map's ring.
            ScriptAndSnapshotTests.Play(game, "key Left\nkey Right\nkey M\nkey Down\nwait 1\n" + close + "\nwait 2\n");
            Assert.False(game.Shown(Help), close);
            // Had Left or Right reached the settings, the mission could have moved to 24 or 26.
            Assert.Equal(25, game.Game.currentMission);
            Assert.True(game.Shown("Panel_Game"));
            if (under.Length > 0)
            {
                Assert.True(game.Shown(under), under + " after " + close);
                Assert.Equal(GameState.OpenSettings, game.Game.currentState);
            }
            else
            {
                // Back on the board, the game must take strokes again and not stay in the state of
                // an open panel.
                Assert.True(game.Game.acceptsStroke, close);
            }
        }
    }

    [Fact]
    public void TheCardOpensDuringAPassAndThePassGoesOnAfterIt()
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 1, boot: false, width: 480, height: 360);
        // Mission 1 is a single row of four blocks, so three steps to the right cover it, and F1
        // comes once the pass has landed.
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Right\nkey Right\nkey Right\nwait 3\nkey F1\nwait 2\n");
        Assert.True(game.Shown(Help));
        Assert.False(game.Shown("Panel_PassMission"));
        // The state stays at the pass while the card is open, unlike on the board, so closing it
        // can bring the pass panel back.
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);

        ScriptAndSnapshotTests.Play(game, "key Escape\nwait 2\n");
        Assert.True(game.Shown("Panel_PassMission"));
        // Enter on the returned panel goes on to mission 2, which shows that the pass was not lost
        // or counted twice.
        ScriptAndSnapshotTests.Play(game, "key Enter\nwait 3\n");
        Assert.Equal(2, game.Game.currentMission);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
    }

    [Fact]
    public void AHeadlessReplayShowsTheCardsTextsAfterF1()
    {
        using var temp = new TempFolder();
        string state = temp.File("state.json");
        string prefs = temp.File("prefs.json");
        File.WriteAllText(prefs, """{"MUSIC_ON": "False", "SOUND_ON": "True", "CURRENT_MISSION": 5, "MAX_MISSION": 5}""");
        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", temp.Write("s.txt", "wait 3\nkey F1\nwait 2\n"), "--prefs", prefs, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement texts = doc.RootElement.GetProperty("texts");
        Assert.Equal(SUIHelpPanel.Title, texts.GetProperty(Help + "/Text_Title").GetString());
        Assert.Equal(SUIHelpPanel.RuleLine, texts.GetProperty(Help + "/Text_Rule").GetString());
        Assert.Equal(SUIHelpPanel.HintLine, texts.GetProperty(Help + "/Text_HintLine").GetString());
        Assert.Equal(SUIHelpPanel.SwitchesLine, texts.GetProperty(Help + "/Text_Switches").GetString());
        for (int r = 0; r < SUIHelpPanel.Controls.Count; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                string cell = SUIHelpPanel.Controls[r][c];
                string path = Help + "/Row_" + r + "/" + SUIHelpPanel.CellName(c);
                // An empty cell in the table must have no text in the state file at all: for ""
                // the lookup has to fail, and for any other cell it has to succeed and match.
                Assert.Equal(cell.Length > 0, texts.TryGetProperty(path, out JsonElement shown));
                if (cell.Length > 0)
                {
                    Assert.Equal(cell, shown.GetString());
                }
            }
        }

        // Opening the card with a key puts the focus on no button.
        Assert.Equal("", doc.RootElement.GetProperty("focus").GetString());
    }

    // A button, how to get it on screen, and its tooltip (null for a button without a key).
    public static TheoryData<string, string, string?> Tooltips => new()
    {
        { "Panel_Game/Button_Hint", "", "Hint (H)" },
        { "Panel_Game/Button_Settings", "", "Settings (Esc)" },
        { "Panel_Game/Button_Missions", "", "Missions (L)" },
        { "Panel_Game/Button_Share", "", null },
        { "Panel_Settings/Button_Music", "key Escape\nwait 2", "Music (M)" },
        { "Panel_Settings/Button_Left", "key Escape\nwait 2", "Previous mission (Left)" },
        { "Panel_Settings/Button_Help", "key Escape\nwait 2", "Help (F1)" },
        { "Panel_Settings/Button_Close", "key Escape\nwait 2", "Close (Esc)" },
        { "Panel_Missions/Button_Close", "key L\nwait 2", "Close (Esc)" },
        { "Panel_Missions/Tile_3", "key L\nwait 2", null },
    };

    [Theory]
    [MemberData(nameof(Tooltips))]
    public void AButtonWithAKeyNamesItOnHoverAndOnFocus(string button, string before, string? tooltip)
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false, width: 720, height: 1280);
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + before + "\nwait 1\n");
        // The button's rectangle is taken once and serves for both the hover and the focus check,
        // as the button does not move between them.
        ScreenRect rect = game.Ui(button).GetComponent<UIRect>()!.GetScreenRect();
        game.Host.PointerMove(rect.Center.X, rect.Center.Y);
        game.Frames(2);
        AssertTooltip(game, tooltip, rect);

        // The mouse moves away; the focus ring on the button shows the same.
        game.Host.PointerMove(1, 1279);
        // The focus is set on the canvas directly, so the test does not depend on the order in
        // which Tab visits the buttons.
        game.Host.Scene.Find("Canvas")!.GetComponent<Canvas>()!.Focused = game.Ui(button).GetComponent<UIButton>();
        game.Frames(2);
        AssertTooltip(game, tooltip, rect);
    }

    [Fact]
    public void NoTooltipWithNothingHoveredOrFocused()
    {
        using var game = new GameHarness(currentMission: 25, maxMission: 34, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 5\n");
        Assert.False(game.Shown(SUITooltip.PanelName));
    }

    [Theory]
    [InlineData("key F1\nwait 2\nkey Tab\nwait 30\n")]
    [InlineData("key Escape\nwait 2\nkey Tab\nkey Tab\nwait 30\n")]
    [InlineData("key Escape\nwait 30\n")]
    public void AnOpenCardWithOrWithoutATooltipAllocatesNothingPerFrame(string steps)
    {
        // The frames before the measurement let one-time work, such as building the card and its
        // tooltip, finish first.
        using var game = new GameHarness(25, 34);
        ScriptAndSnapshotTests.Play(game, "wait 300\n" + steps + "wait 200\n");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frames run straight on the host, so the script player's own allocations are not
        // counted. The counter covers this thread only, and one allocation in any of the 120
        // frames fails the test.
        game.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A null tooltip means that none may be shown, and the checks of text and place are then
    /// skipped.
    /// </summary>
    private static void AssertTooltip(GameHarness game, string? tooltip, ScreenRect button)
    {
        Assert.Equal(tooltip is not null, game.Shown(SUITooltip.PanelName));
        if (tooltip is null)
        {
            return;
        }

        Assert.Equal(tooltip, game.Ui(SUITooltip.PanelName + "/" + SUITooltip.TextName).GetComponent<UIText>()!.Text);
        ScreenRect tip = game.Ui(SUITooltip.PanelName).GetComponent<UIRect>()!.GetScreenRect();
        // The whole tooltip has to fit in the window, for buttons at its edges too.
        Assert.True(tip.X >= 0 && tip.Y >= 0 && tip.X + tip.Width <= game.Engine.ScreenWidth && tip.Y + tip.Height <= game.Engine.ScreenHeight, "the tooltip leaves the window");
        // The tooltip must lie wholly to one side of the button vertically, and touching is
        // allowed. For a button from 100 to 140 it has to begin at 140 or later, or end at 100 or
        // earlier.
        Assert.True(tip.Y >= button.Y + button.Height || tip.Y + tip.Height <= button.Y, "the tooltip covers its button");
    }
}
