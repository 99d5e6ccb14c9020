/*
 * Checks the two switches of the settings card against a desktop store that outlives a single
 * game. Each harness is made with boot: false so that the store can be assigned before the first
 * frame, and input scripts then open the card. Sharing one store between two harnesses stands for
 * quitting and starting again.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.View;

namespace Unbroken.Tests.UI;

/// <summary>The settings card's keep-the-line and reduced-motion switches: off at first, turned by their buttons, kept in the desktop settings.</summary>
public sealed class SettingsSwitchTests
{
    [Theory]
    [InlineData("Panel_Settings/Button_KeepLine", SKeepLine.StoreKey, "ui_keepline_off", "ui_keepline_on")]
    [InlineData("Panel_Settings/Button_ReducedMotion", SReducedMotion.StoreKey, "ui_motion_off", "ui_motion_on")]
    public void EachSwitchStartsOffAndIsKeptWhereThePlayerLeftIt(string button, string key, string offIcon, string onIcon)
    {
        var store = new MemoryDesktopStore();
        using (var game = new GameHarness(5, 5, boot: false))
        {
            game.Engine.DesktopStore = store;
            ScriptAndSnapshotTests.Play(game, "wait 3\nkey Escape\nwait 2\n");
            Assert.Equal(offIcon, game.Icon(button));
            Assert.False(store.GetBool(key, false));

            game.Click(button);
            Assert.Equal(onIcon, game.Icon(button));
            Assert.True(store.GetBool(key, false));
            // One of the two clicks belongs to opening the card, so it is taken off.
            Assert.Equal(1, game.SoundCount("Button_Click") - 1);
        }

        using var again = new GameHarness(5, 5, boot: false);
        again.Engine.DesktopStore = store;
        ScriptAndSnapshotTests.Play(again, "wait 3\nkey Escape\nwait 2\n");
        Assert.Equal(onIcon, again.Icon(button));
        again.Click(button);
        // The default is true here, so a missing key would fail: switching off has to store false.
        Assert.False(store.GetBool(key, true));
    }

    [Fact]
    public void KeepingTheLineTurnedOnInTheSettingsKeepsTheNextStroke()
    {
        using var game = new GameHarness(1, 1, boot: false);
        game.Engine.DesktopStore = new MemoryDesktopStore();
        // Escape opens the card and, after the switch is pressed, closes it again before the
        // stroke from cell 3 6 to 3 7 begins.
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Escape\nwait 2\nclick Panel_Settings/Button_KeepLine\nkey Escape\nwait 2\npress cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\n");
        // The cell is still down after the release, which is what keeping the line means.
        Assert.Equal(Unbroken.Data.Block_State.bsDown, game.State(3, 7));
    }
}
