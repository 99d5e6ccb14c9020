/*
 * Drives the settings card through its buttons and its keyboard close, and checks what each one
 * changes. A test builds a harness, opens the card with Open, clicks a button by its path and then
 * compares the icon, player data, preferences, sounds and log lines. The sound list grows until
 * ClearSounds is called, so where a test clears it decides which sounds it sees. The mission
 * arrows also change the game behind the card, which stays in OpenSettings until the card is
 * closed. SMoreGamesAddress is tested both through its button and directly.
 */
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

public sealed class SettingsPanelTests
{
    private const string Panel = "Panel_Settings/";

    /// <summary>
    /// Returns the harness so that a call can be chained; tests that compare sounds chain
    /// ClearSounds, which drops whatever opening the card recorded.
    /// </summary>
    private static GameHarness Open(GameHarness game) => game.Click("Panel_Game/Button_Settings");

    [Fact]
    public void SoundClicksBeforeItSwitchesOffAndIsSilentSwitchingBackOn()
    {
        using var game = new GameHarness();
        Open(game).ClearSounds();

        game.Click(Panel + "Button_Sound");
        // The click is heard although this press turns sound off, so it has to be played before
        // the switch changes.
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.False(SPlayerData.Instance.isSoundOn);
        Assert.Equal("False", game.Prefs.GetString("SOUND_ON", "?"));
        Assert.Equal("ui_sound_off", game.Icon(Panel + "Button_Sound"));

        game.Click(Panel + "Button_Sound");
        // The list was not cleared, so this is still the first press's click: the second one was
        // made while sound was off and added nothing.
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.True(SPlayerData.Instance.isSoundOn);
        Assert.Equal("ui_sound_on", game.Icon(Panel + "Button_Sound"));
        Assert.Equal(2, CountLines(game, "SUISettingsPanel -> onClickButtonSound"));
    }

    [Fact]
    public void MusicOffStopsItAndOnStartsItAgainFromTheBeginning()
    {
        using var game = new GameHarness();
        SAudioManager audio = SAudioManager.instance!;
        Assert.Equal("BGM", audio.currentMusicName);
        Open(game).ClearSounds();

        game.Click(Panel + "Button_Music");
        Assert.False(SPlayerData.Instance.isMusicOn);
        // Switching off clears the track name as well as stopping the player, and switching on has
        // to set both again.
        Assert.Equal("", audio.currentMusicName);
        Assert.False(audio.musicPlayer!.IsPlaying);
        Assert.Equal("ui_music_off", game.Icon(Panel + "Button_Music"));

        game.Click(Panel + "Button_Music");
        Assert.True(SPlayerData.Instance.isMusicOn);
        Assert.Equal("BGM", audio.currentMusicName);
        Assert.True(audio.musicPlayer.IsPlaying);
        // One click for each press, then the music start, which is recorded in the same list.
        // Stopping the music records nothing.
        Assert.Equal(["Button_Click", "Button_Click", "BGM"], game.Sounds);
        Assert.Equal("ui_music_on", game.Icon(Panel + "Button_Music"));
    }

    [Fact]
    public void OpeningThePanelShowsTheSwitchesAsTheyAre()
    {
        // The switches are stored as the text "False" and have to be in the store before the
        // harness is built with it.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("MUSIC_ON", "False");
        prefs.SetString("SOUND_ON", "False");
        using var game = new GameHarness(prefs: prefs);

        Open(game);
        Assert.Equal("ui_music_off", game.Icon(Panel + "Button_Music"));
        Assert.Equal("ui_sound_off", game.Icon(Panel + "Button_Sound"));
    }

    /// <summary>
    /// The fill is the mission divided by all 80 missions, not by the highest one reached: mission
    /// 1 gives 1 / 80 = 0.0125 even when max is 1, and mission 40 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.0125f, "Mission 1 / 80")]
    [InlineData(40, 80, 0.5f, "Mission 40 / 80")]
    [InlineData(80, 80, 1f, "Mission 80 / 80")]
    public void TheMissionImageShowsHowFarThroughTheMissionsThePlayerIs(int mission, int max, float fill, string label)
    {
        using var game = new GameHarness(mission, max);
        // The fill is already right before the card is opened; opening it must leave the value
        // alone.
        Assert.Equal(fill, game.Settings().imageMissionFillAmount);
        Assert.Equal(fill, game.MissionImage().FillAmount);

        Open(game);
        Assert.Equal(fill, game.MissionImage().FillAmount);
        Assert.Equal(label, game.Ui(Panel + "Panel_Mission/Text_Mission").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void AStoredMissionOfNoneShowsAFullImage()
    {
        using var game = new GameHarness();
        // Zero is set after the harness has started, so opening the card has to work the fill out
        // again. It must come out as 1, not as 0 / 80 = 0.
        SPlayerData.Instance.currentMission = 0;
        Open(game);
        Assert.Equal(1f, game.Settings().imageMissionFillAmount);
        Assert.Equal(1f, game.MissionImage().FillAmount);
    }

    [Fact]
    public void LeftAndRightWrapWithinTheReachedMissionsAndTheImageFollows()
    {
        // Five missions are reached, so left from 1 wraps to 5 and right from 5 wraps to 1; two
        // more steps right end on 3. The fill still divides by 80, which makes mission 5 show 5 /
        // 80.
        using var game = new GameHarness(1, 5);
        Open(game);

        game.Click(Panel + "Button_Left");
        Assert.Equal(5, game.Game.currentMission);
        Assert.Equal(5 / 80f, game.MissionImage().FillAmount);
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);
        Assert.Contains("SUISettingsPanel -> onClickButtonLeft", game.InfoLines);

        game.Click(Panel + "Button_Right");
        Assert.Equal(1, game.Game.currentMission);
        Assert.Equal(1 / 80f, game.MissionImage().FillAmount);

        game.Click(Panel + "Button_Right").Click(Panel + "Button_Right").Frames(2);
        Assert.Equal(3, game.Game.currentMission);
        // The board behind the card is mission 3's by now, while the state is still OpenSettings.
        Assert.Equal(GameHarness.BlockCountOf(3), game.BlockNames().Count);
        Assert.Equal(GameState.OpenSettings, game.Game.currentState);

        game.Click(Panel + "Button_Close");
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
        // The mission picked with the arrows is the one the player data holds after closing.
        Assert.Equal(3, SPlayerData.Instance.currentMission);
        Assert.False(game.Shown("Panel_Settings"));
    }

    [Fact]
    public void ANewPlayerStaysOnTheFirstMissionEitherWay()
    {
        // With one mission reached the range is a single number, so both arrows wrap from 1 to 1.
        using var game = new GameHarness(1, 1);
        Open(game);
        game.Click(Panel + "Button_Right");
        Assert.Equal(1, game.Game.currentMission);
        game.Click(Panel + "Button_Left");
        Assert.Equal(1, game.Game.currentMission);
        Assert.Equal(1 / 80f, game.MissionImage().FillAmount);
    }

    [Fact]
    public void CloseFiresTheGameEventBeforeTheButtonsComeBack()
    {
        using var game = new GameHarness();
        Open(game).ClearSounds();
        // Stays null if the event never fires, and Assert.False rejects null, so one assertion
        // proves both that the event came and that the game's buttons were still hidden then.
        bool? settingsShownAtEvent = null;
        SEventManager.RegisterEvent(SEventManager.EVENT.UI_ACTIVE_GAME,
            (_, _) => settingsShownAtEvent = game.Shown("Panel_Game/Button_Settings"));

        game.Click(Panel + "Button_Close");
        Assert.False(settingsShownAtEvent);
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.Contains("SUISettingsPanel -> onClickButtonClose", game.InfoLines);
        Assert.True(game.Shown("Panel_Game/Button_Settings"));
        Assert.True(game.Shown("Panel_Game/Button_Share"));
    }

    [Fact]
    public void TheKeyboardClosesThePanelOnlyWhileItIsOpen()
    {
        using var game = new GameHarness();
        game.ClearSounds();
        // The return value tells whether a card was closed. With none open the call makes no sound
        // and leaves the state alone.
        Assert.False(game.Settings().CloseFromKey());
        Assert.Empty(game.Sounds);
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);

        Open(game).ClearSounds();
        Assert.True(game.Settings().CloseFromKey());
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.Equal(GameState.WaitForStart, game.Game.currentState);
        Assert.False(game.Shown("Panel_Settings"));
        Assert.True(game.Shown("Panel_Game/Button_Settings"));
        // The first call closed the card, so a second one finds nothing to do.
        Assert.False(game.Settings().CloseFromKey());
    }

    [Fact]
    public void MoreGamesOpensTheBuiltAddress()
    {
        using var game = new GameHarness();
        Open(game).ClearSounds();
        game.Click(Panel + "Button_MoreGame");

        Assert.Equal([SMoreGamesAddress.url], game.Host.UrlOpener.Opened);
        Assert.StartsWith("https://", SMoreGamesAddress.url, StringComparison.Ordinal);
        Assert.Equal(["Button_Click"], game.Sounds);
        Assert.Contains("SUISettingsPanel -> onClickButtonMoreGame", game.InfoLines);
    }

    [Fact]
    public void TwentyQuickClicksOnMoreGamesOpenOneBrowserAndALaterClickAnother()
    {
        using var game = new GameHarness();
        Open(game).ClearSounds();
        // Every press still clicks, but only the first opens the browser; the other 19 fall within
        // the pause that follows an opening. After 150 more frames the pause is over and a press
        // opens it again.
        for (int i = 0; i < 20; i++)
        {
            game.Click(Panel + "Button_MoreGame");
        }

        Assert.Single(game.Host.UrlOpener.Opened);
        Assert.Equal(20, game.SoundCount("Button_Click"));

        game.Frames(150);
        game.Click(Panel + "Button_MoreGame");
        Assert.Equal(2, game.Host.UrlOpener.Opened.Count);
    }

    /// <summary>
    /// Accepted addresses begin with http or https in either letter case. A missing or different
    /// scheme is refused, and so is a line break inside an address that otherwise begins correctly.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/games", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened) =>
        Assert.Equal(opened, SMoreGamesAddress.IsWebAddress(address));

    /// <summary>
    /// Counts whole-line matches, so a log line that merely contains the text does not count.
    /// </summary>
    private static int CountLines(GameHarness game, string line)
    {
        int n = 0;
        foreach (string s in game.InfoLines)
        {
            n += s == line ? 1 : 0;
        }

        return n;
    }
}
