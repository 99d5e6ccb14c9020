using System.Collections;
using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The game panel: the Settings, Share and Hint buttons shown during play. It also starts the
/// music at launch when the player left it on.
/// </summary>
/// <remarks>
/// The Hint button is on screen exactly when the Settings button is (a hint is for play only),
/// and the hint's one line shows while the hint has something to say.
/// </remarks>
public sealed class SUIGamePanel : SUIObjectBase
{
    private GameObject? _buttonSettings;
    private GameObject? _buttonShare;
    private GameObject? _buttonHint;
    private GameObject? _textHint;
    private UIText? _textHintLabel;
    private int _hintVersion = -1;

    protected override void UI_Awake()
    {
        _rootPanel = Required(RequiredInScene(SGameCanvas.CanvasName), SGameCanvas.GamePanelName);
        _buttonSettings = Required(_rootPanel, SGameCanvas.ButtonSettingsName);
        _buttonSettings.SetActive(true);
        _buttonShare = Required(_rootPanel, SGameCanvas.ButtonShareName);
        _buttonShare.SetActive(true);
        _buttonHint = Required(_rootPanel, SGameCanvas.ButtonHintName);
        _buttonHint.SetActive(true);
        _textHint = Required(_rootPanel, SGameCanvas.TextHintName);
        _textHintLabel = _textHint.GetComponent<UIText>();
    }

    protected override void UI_Update()
    {
        if (_buttonSettings is not null && _buttonHint is not null && _buttonHint.ActiveSelf != _buttonSettings.ActiveSelf)
        {
            _buttonHint.SetActive(_buttonSettings.ActiveSelf);
        }

        SHintManager? hint = SHintManager.Instance;
        int version = hint?.hintVersion ?? -1;
        if (version == _hintVersion || _textHint is null || _textHintLabel is null)
        {
            return;
        }

        _hintVersion = version;
        string line = hint?.hintMessage ?? string.Empty;
        _textHintLabel.Text = line;
        _textHint.SetActive(line.Length > 0);
    }

    protected override void UI_Start()
    {
        if (SPlayerData.Instance.isMusicOn)
        {
            SAudioManager.instance?.PlayBG(SGameCanvas.MusicName);
        }
    }

    protected override void UI_BindTouchEvent()
    {
        BindButtonClick(SGameCanvas.ButtonSettingsName, onClickButtonSettings);
        BindButtonClick(SGameCanvas.ButtonShareName, onClickButtonShare);
        BindButtonClick(SGameCanvas.ButtonHintName, onClickButtonHint);
    }

    public void onClickButtonSettings(GameObject buttonObject)
    {
        Log.Info("SUIGamePanel -> onClickButtonSettings");
        SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);
        _buttonSettings?.SetActive(false);
        _buttonShare?.SetActive(false);
    }

    public void onClickButtonShare(GameObject buttonObject)
    {
        Log.Info("SUIGamePanel -> onClickButtonShare");
        SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
        StartRoutine(ShareLogic());
    }

    /// <summary>Asks for a hint; the click has lifted the finger, so it is a hint from the start.</summary>
    public void onClickButtonHint(GameObject buttonObject)
    {
        Log.Info("SUIGamePanel -> onClickButtonHint");
        SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
        SHintManager.Instance?.RequestHint();
    }

    /// <summary>Captures the screen at the end of the next frame and shares it.</summary>
    public IEnumerator ShareLogic() => SShareLogic.ShareLogic(this, SGuestMission.IsPlaying ? SGuestMission.Code : null);
}
