/*
 * Forces a pass in a GameHarness and checks the pass panel's texts, the end card and the mission
 * that follows. Each test starts from a current and a highest reached mission, runs 60 frames,
 * passes by force and gives the panels two frames to settle. Leaving a panel is done by an input
 * script handed to ScriptAndSnapshotTests.Play, after which the visible panels, flow state and
 * mission number are compared.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>
/// The moments at the end of a run and of the game: the pass panel names the run completed and
/// the family that comes next; after the last mission an end card stands between its pass panel
/// and the wrap to the first mission.
/// </summary>
public sealed class RunMomentTests
{
    private const string RunLine = "Panel_PassMission/Text_RunComplete";

    /// <summary>
    /// Missions 10, 20 and 70 close a run and name two families; 5 lies inside a run and 11 opens
    /// one, so neither has the line. Mission 80 has no family after it and shows Text_AllPassed
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(10, "Run complete: Plain blocks. Next: Disabled blocks")]
    [InlineData(20, "Run complete: Disabled blocks. Next: Keys and locks")]
    [InlineData(70, "Run complete: Cancel blocks. Next: Switch blocks")]
    [InlineData(5, null)]
    [InlineData(11, null)]
    [InlineData(80, null)]
    public void TheLastMissionOfARunSaysSoAndNamesTheNextFamily(int mission, string? line)
    {
        using var game = new GameHarness(mission, 80);
        game.Frames(60).PassByForce().Frames(2);

        Assert.Equal(line is not null, game.Shown(RunLine));
        if (line is not null)
        {
            Assert.Equal(line, game.Ui(RunLine).GetComponent<UIText>()!.Text);
        }

        Assert.Equal(mission == 80, game.Shown("Panel_PassMission/Text_AllPassed"));
    }

    [Theory]
    [InlineData("click Panel_PassMission/Button_PassMission", "click Panel_End/Button_Continue")]
    [InlineData("key Enter", "key Enter")]
    [InlineData("pad A", "pad B")]
    [InlineData("key Space", "key Escape")]
    public void AfterTheLastMissionTheEndCardComesBeforeTheFirstMissionAgain(string leavePass, string leaveEnd)
    {
        using var game = new GameHarness(80, 80);
        game.Frames(60).PassByForce().Frames(2);
        ScriptAndSnapshotTests.Play(game, leavePass + "\nwait 2\n");

        Assert.True(game.Shown("Panel_End"));
        Assert.False(game.Shown("Panel_PassMission"));
        // The mission number has already wrapped to 1 while the card is up, but the state stays
        // PassCurrentMission until the card is left.
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(1, game.Game.currentMission);
        Assert.Equal(SUIEndPanel.VersionLine, game.Ui("Panel_End/Text_Version").GetComponent<UIText>()!.Text);
        Assert.Matches(@"^Version \d+\.\d+\.\d+", SUIEndPanel.VersionLine);

        ScriptAndSnapshotTests.Play(game, leaveEnd + "\nwait 3\n");
        Assert.False(game.Shown("Panel_End"));
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(1, game.Game.currentMission);
        // Wrapping back to mission 1 must not lower the stored progress.
        Assert.Equal(80, game.Prefs.GetInt("MAX_MISSION", 0));
        Assert.True(game.Shown("Panel_Game/Button_Settings"));
    }

    [Fact]
    public void AnyOtherPassGoesStraightOn()
    {
        using var game = new GameHarness(70, 80);
        game.Frames(60).PassByForce().Frames(2);
        ScriptAndSnapshotTests.Play(game, "key Enter\nwait 3\n");

        Assert.False(game.Shown("Panel_End"));
        Assert.Equal(71, game.Game.currentMission);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
    }
}
