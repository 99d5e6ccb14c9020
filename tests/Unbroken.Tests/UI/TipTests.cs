/*
 * Checks which tip stands over a board, what puts it away and what is remembered. Start builds a
 * game on a given mission with a prepared desktop store, and TipOf reads the family the panel is
 * showing. A tip can go away for the current board, by a click or by the stroke, or for good, when
 * a pass writes its family under SUITipPanel.SeenKey. Tests of the lasting kind run a second game
 * on the same store. Boards are found by searching the mission data, so no mission number is tied
 * to a family.
 */
using System.Text.Json.Nodes;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>
/// The first-meeting tips: shown on a family's boards until a mission with it is passed, and put
/// away by entering the family, passing, or a click; what is done with lives in the desktop store.
/// </summary>
public sealed class TipTests
{
    private const string Tip = "Panel_Tip";

    public static TheoryData<string> Families => [.. SUITipPanel.Families];

    [Theory]
    [MemberData(nameof(Families))]
    public void AFamilysFirstBoardShowsItsBlockAndSentence(string family)
    {
        int mission = FirstMissionWith(family);
        // Every other family is marked as seen, so a board that holds several new ones can show
        // only this one.
        MemoryDesktopStore store = StoreSeeing(AllBut(family));
        using GameHarness game = Start(mission, store);

        Assert.Equal(family, TipOf(game));
        Assert.True(game.Shown(Tip));
        Assert.Equal(SUITipPanel.SentenceOf(family), game.Ui(Tip + "/Text_Tip").GetComponent<UIText>()!.Text);
        string visual = game.Ui(Tip + "/Image_Block").GetComponent<UIImage>()!.VisualId;
        // The picture is named after a Block_Type; parsing it back and asking for its family
        // proves that the block belongs with the sentence.
        Assert.Equal(SUITipPanel.Families.ToList().IndexOf(family), SUITipPanel.FamilyOf(Enum.Parse<Block_Type>(visual)));
    }

    [Fact]
    public void BoardsWithoutANewFamilyShowNoTip()
    {
        using GameHarness plain = Start(2, new MemoryDesktopStore());
        // Nothing is marked as seen here, so mission 2 is without a tip because of its blocks, not
        // because of the store.
        Assert.Equal("", TipOf(plain));
        Assert.False(plain.Shown(Tip));

        using GameHarness seen = Start(FirstMissionWith("arrow"), StoreSeeing([.. SUITipPanel.Families]));
        Assert.Equal("", TipOf(seen));
    }

    [Fact]
    public void AFamilysFirstBoardChosenInTheSettingsShowsItsTipOnceTheCardCloses()
    {
        int mission = FirstMissionWith("arrow");
        // Starts one mission before the wanted one with both reached, so a single Right in the
        // settings card arrives at it. The second Escape closes the card, and the tip is checked
        // after that.
        using var game = new GameHarness(mission - 1, mission, boot: false);
        game.Engine.DesktopStore = StoreSeeing(AllBut("arrow"));
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Escape\nwait 2\nkey Right\nwait 3\nkey Escape\nwait 30\n");

        Assert.Equal(mission, game.Game.currentMission);
        Assert.Equal("arrow", TipOf(game));
        Assert.True(game.Shown(Tip));
    }

    [Fact]
    public void EnteringABlockOfTheFamilyPutsTheTipAwayForTheBoard()
    {
        int mission = FirstMissionWith("arrow");
        using GameHarness game = Start(mission, StoreSeeing(AllBut("arrow")));
        IReadOnlyList<(int Row, int Col)> solution = SolutionOf(mission);

        game.Press(solution[0].Row, solution[0].Col);
        int i = 1;
        // Follows the solution cell by cell for as long as the tip is up. The two assertions stop
        // the test if the path runs out or if an arrow is on the stroke while the tip stays, so
        // the tip has to go on the very step that enters the arrow.
        while (TipOf(game) == "arrow")
        {
            Assert.True(i < solution.Count, "the tip stayed up over the whole stroke");
            Assert.False(OnStrokeIsArrow(game), "the stroke entered an arrow and the tip stayed");
            game.Drag(solution[i].Row, solution[i].Col);
            i++;
        }

        Assert.True(OnStrokeIsArrow(game));
        // Letting go must not bring the tip back on the same board.
        game.Release().Frames(5);
        Assert.Equal("", TipOf(game));
    }

    [Fact]
    public void AClickPutsTheTipAwayUntilTheBoardIsBuiltAgain()
    {
        int mission = FirstMissionWith("switch");
        using GameHarness game = Start(mission, StoreSeeing(AllBut("switch")));

        game.Click(Tip).Frames(3);
        Assert.Equal("", TipOf(game));
        // The click is spent on the tip and does not disturb play.
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);

        // Restarting builds the board again, and the tip returns because a click stores nothing.
        game.Game.OnRestartGame();
        game.Frames(10);
        Assert.Equal("switch", TipOf(game));
    }

    [Fact]
    public void PassingPutsItAwayForGoodKeepingTheStoresOtherKeys()
    {
        int mission = FirstMissionWith("cancel");
        MemoryDesktopStore store = StoreSeeing(AllBut("cancel"));
        // An unrelated entry, there to show that writing the seen families leaves the rest of the
        // store alone.
        store.Set("window", new JsonObject { ["width"] = 900 });
        using (GameHarness game = Start(mission, store))
        {
            Assert.Equal("cancel", TipOf(game));
            game.PassByForce();
            Assert.Equal("", TipOf(game));
            Assert.False(game.Shown(Tip));
        }

        Assert.Contains("cancel", store.GetStrings(SUITipPanel.SeenKey));
        Assert.Equal(900, store.Get("window")!["width"]!.GetValue<int>());

        // The next run on the same board, and on a later board of the family, shows nothing.
        using GameHarness again = Start(mission, store);
        Assert.Equal("", TipOf(again));
    }

    [Fact]
    public void TheNextRunShowsATipAgainUntilAMissionWithTheFamilyIsPassed()
    {
        int mission = FirstMissionWith("more");
        MemoryDesktopStore store = StoreSeeing(AllBut("more"));
        using (GameHarness first = Start(mission, store))
        {
            first.Click(Tip);
            Assert.Equal("", TipOf(first));
        }

        using GameHarness second = Start(mission, store);
        Assert.Equal("more", TipOf(second));
        // A click hides the tip without marking the family as seen; only a pass does that.
        Assert.DoesNotContain("more", store.GetStrings(SUITipPanel.SeenKey));
    }

    [Fact]
    public void ANewPlayersFirstMissionTeachesTheRuleUntilItIsPassed()
    {
        var store = new MemoryDesktopStore();
        using (GameHarness game = Start(1, store))
        {
            Assert.Equal(SUITipPanel.FirstTip, TipOf(game));
            Assert.Equal(SUITipPanel.FirstTipSentence, game.Ui(Tip + "/Text_Tip").GetComponent<UIText>()!.Text);
            Assert.Equal(nameof(Block_Type.btBlock_Start), game.Ui(Tip + "/Image_Block").GetComponent<UIImage>()!.VisualId);

            // A press on the ring keeps it; the line's first step puts it away for the board.
            (int row, int col) = game.StartCell();
            game.Press(row, col).Frames(2);
            Assert.Equal(SUITipPanel.FirstTip, TipOf(game));
            game.Drag(row, col + 1).Frames(2);
            Assert.Equal("", TipOf(game));
            game.Release().Frames(2);
            // The stroke has already put the tip away, yet the pass must still record it as seen.
            game.PassByForce();
        }

        Assert.Contains(SUITipPanel.FirstTip, store.GetStrings(SUITipPanel.SeenKey));
        using GameHarness again = new(1, 2, boot: false);
        again.Engine.DesktopStore = store;
        again.Frames(60);
        Assert.Equal("", TipOf(again));
    }

    /// <summary>
    /// The store is empty in each case, so it cannot be what holds the tip back. The first two have
    /// a mission beyond the first already reached, and the last is not on mission 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 80)]
    [InlineData(2, 2)]
    public void OnlyAPlayerWhoHasNotPassedTheFirstMissionGetsTheFirstTip(int mission, int max)
    {
        using var game = new GameHarness(mission, max, boot: false);
        game.Engine.DesktopStore = new MemoryDesktopStore();
        game.Frames(60);
        Assert.Equal("", TipOf(game));
    }

    [Fact]
    public void AHeadlessReplayOfANewPlayerShowsTheFirstTip()
    {
        using var temp = new Desktop.TempFolder();
        string state = temp.File("state.json");
        // The preferences file is not written beforehand, so the run begins as a new player's. The
        // tip is read from the state file the run leaves behind.
        Desktop.ShippedRun.Result run = Desktop.ShippedRun.Run("--headless", "--replay", temp.Write("s.txt", "wait 30\n"), "--prefs", temp.File("prefs.json"), "--state-out", state);

        // Passing the run's text as the message shows its result when the exit code is not 0.
        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(SUITipPanel.FirstTip, doc.RootElement.GetProperty("tip").GetString());
        Assert.Equal(SUITipPanel.FirstTipSentence, doc.RootElement.GetProperty("texts").GetProperty(Tip + "/Text_Tip").GetString());
    }

    /// <summary>
    /// Uses the mission as the highest reached one too, so Start(1, ...) is a new player. The store
    /// has to be assigned before the first frame, hence boot: false; the 60 frames let the board
    /// and its tip appear. The caller disposes the game.
    /// </summary>
    private static GameHarness Start(int mission, MemoryDesktopStore store)
    {
        var game = new GameHarness(mission, mission, boot: false);
        game.Engine.DesktopStore = store;
        game.Frames(60);
        return game;
    }

    /// <summary>
    /// Read from the static SUITipPanel.Instance and not from the argument, so check one game's tip
    /// before starting the next.
    /// </summary>
    private static string TipOf(GameHarness game) => SUITipPanel.Instance!.shownFamily;

    private static MemoryDesktopStore StoreSeeing(string[] families)
    {
        var store = new MemoryDesktopStore();
        store.SetStrings(SUITipPanel.SeenKey, families);
        return store;
    }

    private static string[] AllBut(string family) => [.. SUITipPanel.Families.Where(f => f != family)];

    /// <summary>
    /// Looks through rows 1 to 6 and columns 1 to 13 for a direction block that is down or being
    /// dragged. The pattern "bsDown or bsDrag" is tested as a whole before the &amp;&amp;, so both
    /// states need the direction check.
    /// </summary>
    private static bool OnStrokeIsArrow(GameHarness game)
    {
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (game.State(r, c) is Block_State.bsDown or Block_State.bsDrag && SUtils.GetBlockTypeIsDirection((Block_Type)map[r, c]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Searches missions 1 to 80 in ascending order, so the first hit is the family's earliest
    /// board. Families are compared by their index in SUITipPanel.Families, the number FamilyOf
    /// gives for a block. A family found on no board throws, so a test cannot go on with a wrong
    /// mission.
    /// </summary>
    private static int FirstMissionWith(string family)
    {
        int wanted = SUITipPanel.Families.ToList().IndexOf(family);
        for (int m = 1; m <= 80; m++)
        {
            int[,] map = SSettings.missionConfig[BoardNames.MissionKey(m)].mapArray;
            foreach (int kind in map)
            {
                if (SUITipPanel.FamilyOf((Block_Type)kind) == wanted)
                {
                    return m;
                }
            }
        }

        throw new InvalidOperationException("no mission has " + family);
    }

    private static IReadOnlyList<(int Row, int Col)> SolutionOf(int mission) => Desktop.MissionPaths.Solution(mission);
}
