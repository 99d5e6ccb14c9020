using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

/// <summary>
/// A stroke that has covered every block is passed by its next point; a key or pad button that
/// comes in the frames before that point (one that opens a panel, or starts over) passes the board
/// too, and nothing opens over the mission-passed panel.
/// </summary>
public sealed class CoveredBoardTests
{
    // Mission 1 is one row: the start block at 3 6, then 3 7, 3 8 and 3 9.
    private const string KeyStroke = "wait 3\nkey Right\nkey Right\nkey Right\n";
    private const string MouseStroke = "wait 3\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\n";

    public static TheoryData<string, string> Afters => new()
    {
        // The frame right after the last key step, and the one after it (when the pass lands).
        { KeyStroke, "key L" },
        { KeyStroke, "wait 1\nkey L" },
        { KeyStroke, "pad Back" },
        { KeyStroke, "wait 1\npad Back" },
        { KeyStroke, "key Escape" },
        { KeyStroke, "pad Start" },
        { KeyStroke, "key F1" },
        { KeyStroke, "key R" },
        // A key comes while the mouse holds the finished stroke.
        { MouseStroke, "key L" },
        { MouseStroke, "key Escape" },
    };

    // With the line kept, a lift in that frame keeps a finished stroke: it passes then and there.
    [Fact]
    public void AKeptLineThatCoversTheBoardPassesOnTheLift()
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 1, boot: false);
        game.Engine.DesktopStore = new MemoryDesktopStore();
        SKeepLine.Set(game.Engine, true);
        ScriptAndSnapshotTests.Play(game, MouseStroke + "release\nwait 10\n");

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(2, game.Prefs.GetInt("MAX_MISSION", 0));
        Assert.True(game.Shown("Panel_PassMission"));
    }

    [Theory]
    [MemberData(nameof(Afters))]
    public void AFinishedStrokeCountsWhateverComesBeforeItsPass(string stroke, string after)
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 1, boot: false);
        ScriptAndSnapshotTests.Play(game, stroke + after + "\nwait 10\n");

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(2, game.Prefs.GetInt("MAX_MISSION", 0));
        Assert.False(game.Shown("Panel_Missions"), after);
        Assert.False(game.Shown("Panel_Settings"), after);
        Assert.True(game.Shown("Panel_PassMission") || game.Shown("Panel_Help"), after);
    }
}
