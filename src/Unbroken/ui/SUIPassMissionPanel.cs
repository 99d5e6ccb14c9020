using System.Collections;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The mission-passed panel: shown over the finished board with a continue button that starts
/// the next mission, and a Share button of its own.
/// </summary>
public sealed class SUIPassMissionPanel : SUIObjectBase
{
    private GameObject? _buttonPassMission;
    private GameObject? _gamePanel;
    private GameObject? _buttonSettings;
    private GameObject? _buttonShare;
    private GameObject? _textAllPassed;

    protected override void UI_Awake()
    {
        GameObject canvas = RequiredInScene(SGameCanvas.CanvasName);
        _gamePanel = Required(canvas, SGameCanvas.GamePanelName);
        _buttonSettings = Required(_gamePanel, SGameCanvas.ButtonSettingsName);
        _buttonSettings.SetActive(false);
        _rootPanel = Required(canvas, SGameCanvas.PassMissionPanelName);
        _rootPanel.SetActive(false);
        _buttonPassMission = Required(_rootPanel, SGameCanvas.ButtonPassMissionName);
        _buttonPassMission.SetActive(false);
        _buttonShare = Required(_rootPanel, SGameCanvas.ButtonShareName);
        _textAllPassed = _rootPanel.FindChild(SGameCanvas.TextAllPassedName);
        _textAllPassed?.SetActive(false);
    }

    protected override void UI_RegisterEvent()
    {
        SEventManager.RegisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, EventCallBackPassCurrentMission);
    }

    protected override void UI_UnregisterEvent()
    {
        SEventManager.UnregisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, EventCallBackPassCurrentMission);
    }

    public void EventCallBackPassCurrentMission(SEventManager.EVENT ev, List<object> args)
    {
        _rootPanel?.SetActive(true);
        _buttonPassMission?.SetActive(true);
        _buttonSettings?.SetActive(false);

        // Passing moves the mission on, and only the last mission wraps to the first: the player
        // has just passed all of them.
        _textAllPassed?.SetActive(SGameManager.Instance.currentMission == 1);
    }

    protected override void UI_BindTouchEvent()
    {
        BindButtonClick(SGameCanvas.ButtonPassMissionName, OnClickButtonPassMission);
        BindButtonClick(SGameCanvas.ButtonShareName, OnClickButtonShare);
    }

    public void OnClickButtonPassMission(GameObject buttonObject)
    {
        Log.Info("SUIPassMissionPanel -> onClickButtonPassMission");
        _rootPanel?.SetActive(false);
        _buttonPassMission?.SetActive(false);
        _buttonSettings?.SetActive(true);
        SGameManager.Instance.OnRestartGame();
    }

    public void OnClickButtonShare(GameObject buttonObject)
    {
        Log.Info("SUIPassMissionPanel -> onClickButtonShare");
        StartRoutine(ShareLogic());
    }

    /// <summary>Captures the screen at the end of the next frame and shares it.</summary>
    public IEnumerator ShareLogic() => SShareLogic.ShareLogic(this);
}
