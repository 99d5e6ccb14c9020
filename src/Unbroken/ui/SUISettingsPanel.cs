using System.Globalization;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.UI;

/// <summary>
/// The settings panel, opened by the game panel's Settings button: music and sound switches,
/// the previous and next mission (the board is rebuilt behind the panel), how far through the
/// missions the current one is, a page of more games, and Close to go back to play.
/// </summary>
public sealed class SUISettingsPanel : SUIObjectBase
{
    /// <summary>Icons of the switches while on.</summary>
    public SSwitchSprites onSprite = new(SGameCanvas.MusicOnVisual, SGameCanvas.SoundOnVisual);

    /// <summary>Icons of the switches while off.</summary>
    public SSwitchSprites offSprite = new(SGameCanvas.MusicOffVisual, SGameCanvas.SoundOffVisual);

    private GameObject? _gamePanel;
    private GameObject? _buttonSettings;
    private GameObject? _buttonShare;
    private GameObject? _buttonClose;
    private GameObject? _buttonMusic;
    private GameObject? _buttonSound;
    private GameObject? _buttonLeft;
    private GameObject? _buttonRight;
    private GameObject? _imageMission;
    private GameObject? _imageSound;
    private GameObject? _imageMusic;
    private GameObject? _buttonMoreGame;
    private GameObject? _buttonGroupMarks;
    private GameObject? _buttonFeedback;
    private GameObject? _buttonKeepLine;
    private GameObject? _buttonReducedMotion;

    /// <summary>The fill last given to the mission image, 0 to 1.</summary>
    public float imageMissionFillAmount;

    // "Mission 12 / 80" for every mission, made once so refreshing the panel formats nothing.
    private static string[]? _missionLabels;

    // A browser takes a moment to appear, and impatient or automated clicks come meanwhile: one
    // opening per this many seconds is all anyone wants.
    private const double MoreGamesQuietSeconds = 2.0;
    private double _moreGamesOpenedAt = double.NegativeInfinity;

    protected override void UI_Awake()
    {
        GameObject canvas = RequiredInScene(SGameCanvas.CanvasName);
        _gamePanel = Required(canvas, SGameCanvas.GamePanelName);
        _buttonSettings = Required(_gamePanel, SGameCanvas.ButtonSettingsName);
        _buttonShare = Required(_gamePanel, SGameCanvas.ButtonShareName);
        _rootPanel = Required(canvas, SGameCanvas.SettingsPanelName);
        _buttonClose = Required(_rootPanel, SGameCanvas.ButtonCloseName);
        _buttonMusic = Required(_rootPanel, SGameCanvas.ButtonMusicName);
        _buttonSound = Required(_rootPanel, SGameCanvas.ButtonSoundName);
        _buttonLeft = Required(_rootPanel, SGameCanvas.ButtonLeftName);
        _buttonRight = Required(_rootPanel, SGameCanvas.ButtonRightName);
        _imageMission = Required(_rootPanel, SGameCanvas.ImageMissionPath);
        _imageSound = Required(_rootPanel, SGameCanvas.ButtonSoundName);
        _imageMusic = Required(_rootPanel, SGameCanvas.ButtonMusicName);
        _buttonMoreGame = Required(_rootPanel, SGameCanvas.ButtonMoreGameName);
        _buttonGroupMarks = _rootPanel.FindChild(SGameCanvas.ButtonGroupMarksName);
        _buttonFeedback = _rootPanel.FindChild(SGameCanvas.ButtonFeedbackName);
        _buttonKeepLine = _rootPanel.FindChild(SGameCanvas.ButtonKeepLineName);
        _buttonReducedMotion = _rootPanel.FindChild(SGameCanvas.ButtonReducedMotionName);
    }

    protected override void UI_RegisterEvent()
    {
        SEventManager.RegisterEvent(SEventManager.EVENT.UI_ACTIVE_SETTING, EventCallBackSettingsUI);
    }

    protected override void UI_UnregisterEvent()
    {
        SEventManager.UnregisterEvent(SEventManager.EVENT.UI_ACTIVE_SETTING, EventCallBackSettingsUI);
    }

    protected override void UI_RefreshInfo()
    {
        int mission = SPlayerData.Instance.currentMission;
        float f = mission / (float)SSettings.maxMissionNumber;
        if (f == 0f)
        {
            f = 1f;
        }

        imageMissionFillAmount = f;
        if (_imageMission?.GetComponent<UIImage>() is { } image)
        {
            image.FillAmount = f;
        }

        if (_imageMission?.Parent?.FindChild(SGameCanvas.TextMissionName)?.GetComponent<UIText>() is { } label)
        {
            label.Text = MissionLabel(mission);
        }
    }

    protected override void UI_BindTouchEvent()
    {
        BindButtonClick(SGameCanvas.ButtonCloseName, onClickButtonClose);
        BindButtonClick(SGameCanvas.ButtonMusicName, onClickButtonMusic);
        BindButtonClick(SGameCanvas.ButtonSoundName, onClickButtonSound);
        BindButtonClick(SGameCanvas.ButtonLeftName, onClickButtonLeft);
        BindButtonClick(SGameCanvas.ButtonRightName, onClickButtonRight);
        BindButtonClick(SGameCanvas.ButtonMoreGameName, onClickButtonMoreGame);
        if (_buttonGroupMarks is not null)
        {
            BindButtonClick(SGameCanvas.ButtonGroupMarksName, onClickButtonGroupMarks);
        }

        if (_buttonFeedback is not null)
        {
            BindButtonClick(SGameCanvas.ButtonFeedbackName, onClickButtonFeedback);
        }

        if (_buttonKeepLine is not null)
        {
            BindButtonClick(SGameCanvas.ButtonKeepLineName, onClickButtonKeepLine);
        }

        if (_buttonReducedMotion is not null)
        {
            BindButtonClick(SGameCanvas.ButtonReducedMotionName, onClickButtonReducedMotion);
        }
    }

    /// <summary>
    /// The panel opens. The switch icons are refreshed too: after a restart with a switch off the
    /// authored icons would otherwise claim it is on until the player pressed it.
    /// </summary>
    public void EventCallBackSettingsUI(SEventManager.EVENT ev, List<object> args)
    {
        _rootPanel?.SetActive(true);
        UI_RefreshInfo();
        RefreshMusicAndSoundIcon();
        RefreshGroupMarksIcon();
        RefreshFeedbackIcon();
        RefreshKeepLineIcon();
        RefreshReducedMotionIcon();
    }

    /// <summary>The keep-the-line switch: a lift keeps the stroke to go on with, kept in the desktop settings.</summary>
    public void onClickButtonKeepLine(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonKeepLine");
        PlayClick();
        SKeepLine.Set(Engine, !SKeepLine.IsOn(Engine));
        RefreshKeepLineIcon();
    }

    /// <summary>The reduced-motion switch: the board's answers keep still, kept in the desktop settings.</summary>
    public void onClickButtonReducedMotion(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonReducedMotion");
        PlayClick();
        SReducedMotion.Set(Engine, !SReducedMotion.IsOn(Engine));
        RefreshReducedMotionIcon();
    }

    private void RefreshKeepLineIcon() =>
        SetIcon(_buttonKeepLine, SKeepLine.IsOn(Engine) ? SGameCanvas.KeepLineOnVisual : SGameCanvas.KeepLineOffVisual);

    private void RefreshReducedMotionIcon() =>
        SetIcon(_buttonReducedMotion, SReducedMotion.IsOn(Engine) ? SGameCanvas.MotionOnVisual : SGameCanvas.MotionOffVisual);

    /// <summary>The feedback switch: refusals answered and rising steps, kept in the desktop settings.</summary>
    public void onClickButtonFeedback(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonFeedback");
        PlayClick();
        SFeedback.Set(Engine, !SFeedback.IsOn(Engine));
        RefreshFeedbackIcon();
    }

    private void RefreshFeedbackIcon() =>
        SetIcon(_buttonFeedback, SFeedback.IsOn(Engine) ? SGameCanvas.FeedbackOnVisual : SGameCanvas.FeedbackOffVisual);

    /// <summary>The group marks switch: numerals on the blocks of groups 2 and 3, kept in the desktop settings.</summary>
    public void onClickButtonGroupMarks(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonGroupMarks");
        PlayClick();
        SGroupMarks.Set(Engine, !SGroupMarks.IsOn(Engine));
        RefreshGroupMarksIcon();
    }

    private void RefreshGroupMarksIcon() =>
        SetIcon(_buttonGroupMarks, SGroupMarks.IsOn(Engine) ? SGameCanvas.MarksOnVisual : SGameCanvas.MarksOffVisual);

    public void RefreshMusicAndSoundIcon()
    {
        SPlayerData data = SPlayerData.Instance;
        SetIcon(_imageSound, data.isSoundOn ? onSprite.sound : offSprite.sound);
        SetIcon(_imageMusic, data.isMusicOn ? onSprite.music : offSprite.music);
    }

    /// <summary>True while the panel is on screen.</summary>
    public bool isOpen => _rootPanel is { ActiveInHierarchy: true };

    /// <summary>
    /// The keyboard's way out (Esc on the desktop): while the panel is open it does exactly what
    /// pressing Close does, click sound included. False when the panel was not open.
    /// </summary>
    public bool CloseFromKey()
    {
        if (!isOpen || _buttonClose?.GetComponent<UIButton>() is not { } close)
        {
            return false;
        }

        close.Click();
        return true;
    }

    public void onClickButtonClose(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonClose");
        PlayClick();
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_GAME);
        _rootPanel?.SetActive(false);
        _buttonSettings?.SetActive(true);
        _buttonShare?.SetActive(true);
    }

    public void onClickButtonMusic(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonMusic");
        PlayClick();
        SPlayerData data = SPlayerData.Instance;
        data.isMusicOn = !data.isMusicOn;
        RefreshMusicAndSoundIcon();
        if (data.isMusicOn)
        {
            SAudioManager.instance?.PlayBG(SGameCanvas.MusicName);
        }
        else
        {
            SAudioManager.instance?.StopBG();
        }
    }

    public void onClickButtonSound(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonSound");
        PlayClick();
        SPlayerData data = SPlayerData.Instance;
        data.isSoundOn = !data.isSoundOn;
        RefreshMusicAndSoundIcon();
    }

    public void onClickButtonLeft(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonLeft");
        PlayClick();
        SGameManager.Instance.OnSubCurrentMission();
        UI_RefreshInfo();
    }

    public void onClickButtonRight(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonRight");
        PlayClick();
        SGameManager.Instance.OnAddCurrentMission();
        UI_RefreshInfo();
    }

    public void onClickButtonMoreGame(GameObject buttonObject)
    {
        Log.Info("SUISettingsPanel -> onClickButtonMoreGame");
        PlayClick();
        string address = SMoreGamesAddress.url;
        if (!SMoreGamesAddress.IsWebAddress(address))
        {
            Log.Warning("SUISettingsPanel -> the more-games address \"" + address + "\" is not an http or https address; nothing is opened");
            return;
        }

        IUrlOpener? opener = Engine.UrlOpener;
        if (opener is null)
        {
            Log.Warning("SUISettingsPanel -> this host cannot open web addresses");
            return;
        }

        if (Engine.Time - _moreGamesOpenedAt < MoreGamesQuietSeconds)
        {
            return;
        }

        _moreGamesOpenedAt = Engine.Time;
        opener.Open(address);
    }

    /// <summary>The label under the mission image: "Mission 12 / 80".</summary>
    public static string MissionLabel(int mission)
    {
        int max = SSettings.maxMissionNumber;
        if (mission < 1 || mission > max)
        {
            return "Mission " + mission.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        }

        string[] labels = _missionLabels ??= BuildLabels(max);
        return labels[mission];
    }

    private static string[] BuildLabels(int max)
    {
        string[] labels = new string[max + 1];
        for (int i = 0; i <= max; i++)
        {
            labels[i] = "Mission " + i.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        }

        return labels;
    }

    private static void PlayClick() => SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);

    // The switch's picture is the icon drawn on the button's body.
    private static void SetIcon(GameObject? button, string visual)
    {
        if (button is null)
        {
            return;
        }

        UIImage? image = button.FindChild(SGameCanvas.IconName)?.GetComponent<UIImage>() ?? button.GetComponent<UIImage>();
        if (image is not null)
        {
            image.VisualId = visual;
        }
    }
}
