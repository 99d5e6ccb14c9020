using System.Collections;
using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The game panel: the Settings and Share buttons shown during play. It also starts the music
/// at launch when the player left it on.
/// </summary>
public sealed class SUIGamePanel : SUIObjectBase
{
    private GameObject? _buttonSettings;
    private GameObject? _buttonShare;

    protected override void UI_Awake()
    {
        _rootPanel = Required(RequiredInScene(SGameCanvas.CanvasName), SGameCanvas.GamePanelName);
        _buttonSettings = Required(_rootPanel, SGameCanvas.ButtonSettingsName);
        _buttonSettings.SetActive(true);
        _buttonShare = Required(_rootPanel, SGameCanvas.ButtonShareName);
        _buttonShare.SetActive(true);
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

    /// <summary>Captures the screen at the end of the next frame and shares it.</summary>
    public IEnumerator ShareLogic() => SShareLogic.ShareLogic(this);
}
