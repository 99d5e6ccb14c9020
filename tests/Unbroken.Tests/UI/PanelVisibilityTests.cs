/*
 * Follows the buttons and panels through launch, settings, a passed mission and the next one,
 * checking at each step what is on screen. AssertShown compares five paths at once, so a panel
 * that appears or vanishes out of turn is caught along with the expected change. The other tests
 * look at the sounds and log lines of a click, at music following its stored switch, and at event
 * handlers being removed when the canvas is destroyed.
 */
using Unbroken.Flow;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

public sealed class PanelVisibilityTests
{
    private const string Settings = "Panel_Game/Button_Settings";
    private const string GameShare = "Panel_Game/Button_Share";
    private const string Passed = "Panel_PassMission";
    private const string Continue = "Panel_PassMission/Button_PassMission";
    private const string PassedShare = "Panel_PassMission/Button_Share";
    private const string SettingsPanel = "Panel_Settings";

    private static void AssertShown(GameHarness game, bool settings, bool gameShare, bool passed, bool continueButton, bool settingsPanel)
    {
        Assert.Equal(settings, game.Shown(Settings));
        Assert.Equal(gameShare, game.Shown(GameShare));
        Assert.Equal(passed, game.Shown(Passed));
        Assert.Equal(continueButton, game.Shown(Continue));
        Assert.Equal(settingsPanel, game.Shown(SettingsPanel));
    }

    [Fact]
    public void EveryMomentOfPlayShowsItsButtons()
    {
        // Mission 3 is both the current and the furthest one, so passing it moves the current
        // mission to 4.
        using var game = new GameHarness(3, 3);

        // Launch: the Settings button is on screen although the mission-passed panel hid it when it woke.
        AssertShown(game, settings: true, gameShare: true, passed: false, continueButton: false, settingsPanel: false);

        game.Click(Settings);
        AssertShown(game, settings: false, gameShare: false, passed: false, continueButton: false, settingsPanel: true);
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);

        game.Click(SettingsPanel + "/Button_Close");
        AssertShown(game, settings: true, gameShare: true, passed: false, continueButton: false, settingsPanel: false);
        // Closing the settings before any stroke leads to WaitForStart, not to the playing state
        // that Continue leads to below.
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);

        game.PassByForce();
        AssertShown(game, settings: false, gameShare: true, passed: true, continueButton: true, settingsPanel: false);
        Assert.True(game.Shown(PassedShare));
        // The mission number has already advanced while the pass panel is still up. Continue
        // therefore must not advance it again, which the last lines of this test check by
        // expecting 4 once more.
        Assert.Equal(4, game.Game.currentMission);

        // A second pass event while the panel shows changes nothing.
        SEventManager.FireEvent(SEventManager.EVENT.PASS_CURRENT_MISSION);
        AssertShown(game, settings: false, gameShare: true, passed: true, continueButton: true, settingsPanel: false);

        // Emptying the list first makes the check below judge the Continue click alone; the
        // earlier clicks on the settings would otherwise be found in it.
        game.ClearSounds();
        game.Click(Continue);
        AssertShown(game, settings: true, gameShare: true, passed: false, continueButton: false, settingsPanel: false);
        Assert.DoesNotContain("Button_Click", game.Sounds);
        Assert.Contains("SUIPassMissionPanel -> onClickButtonPassMission", game.InfoLines);
        game.Frames(2);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(4, game.Game.currentMission);
        Assert.Equal(4, SPlayerData.Instance.currentMission);
    }

    [Fact]
    public void TheSettingsButtonClicksBeforeItOpensThePanel()
    {
        using var game = new GameHarness();
        game.ClearSounds();
        game.Click(Settings);

        // Comparing the whole list demands exactly one sound from the click, so a second or
        // different one fails too.
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.Contains("SUIGamePanel -> onClickButtonSettings", game.InfoLines);
        Assert.Contains("SGameManager -> EventCallBackSettings", game.InfoLines);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MusicStartsAtLaunchOnlyWhenSwitchedOn(bool musicOn, bool expectMusic)
    {
        var prefs = new Unbroken.Platform.MemoryPreferenceStore();
        // The switch is stored as the text "True" or "False", not as a number.
        prefs.SetString("MUSIC_ON", musicOn ? "True" : "False");
        using var game = new GameHarness(prefs: prefs);
        game.Frames(30);

        // The count must be exactly 1 after 30 frames, so music that starts again over itself
        // fails as well.
        Assert.Equal(expectMusic ? 1 : 0, game.SoundCount("BGM"));
        Assert.Equal(expectMusic ? "BGM" : "", Unbroken.Media.SAudioManager.instance!.currentMusicName);
    }

    [Fact]
    public void ThePanelsRegisterAndRemoveTheirHandlers()
    {
        using var game = new GameHarness();
        // Counts are taken before and after because handlers outside the canvas may listen to the
        // same events; only the difference belongs to the panels.
        int passHandlers = SEventManager.CountHandlers(SEventManager.EVENT.PASS_CURRENT_MISSION);
        int settingHandlers = SEventManager.CountHandlers(SEventManager.EVENT.UI_ACTIVE_SETTING);

        game.Host.Scene.Find("Canvas")!.Destroy();
        // A frame is run before recounting, because destroying an object may only mark it as
        // pending at first.
        game.Frames(1);

        // A drop of exactly one for each event shows that the panels removed their own handler and
        // nobody else's. A handler left behind would still be called for a destroyed panel.
        Assert.Equal(passHandlers - 1, SEventManager.CountHandlers(SEventManager.EVENT.PASS_CURRENT_MISSION));
        Assert.Equal(settingHandlers - 1, SEventManager.CountHandlers(SEventManager.EVENT.UI_ACTIVE_SETTING));
    }
}
