using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

/// <summary>A press on a panel that misses its buttons never reaches the board under it.</summary>
public sealed class ClickThroughTests
{
    [Theory]
    // The start block of mission 1 lies under the settings card, and further out under its dimmed backdrop.
    [InlineData("press cell 3 6\nhold 3\nrelease\nwait 2\n")]
    [InlineData("press cell 3 6\ndrag cell 3 7\ndrag cell 3 8\nrelease\nwait 2\n")]
    [InlineData("press px 40 700\nhold 2\nrelease\nwait 2\n")]
    public void APressOnTheSettingsPanelAwayFromItsButtonsDoesNothingToTheBoard(string press)
    {
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nclick Panel_Game/Button_Settings\nwait 2\n");
        game.ClearSounds();

        ScriptAndSnapshotTests.Play(game, press);

        Assert.Equal([], game.Sounds.Where(s => s != "StartBlockRemind").ToArray());
        Assert.Equal(Block_State.bsNormal, game.State(3, 7));
        Assert.True(game.Host.Scene.Find("Canvas/Panel_Settings")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheBoardStillTakesPressesOnceThePanelIsClosed()
    {
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nclick Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Close\nwait 2\n");
        game.ClearSounds();

        ScriptAndSnapshotTests.Play(game, "press cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\n");

        Assert.Contains("MouseUp", game.Sounds);
    }
}
