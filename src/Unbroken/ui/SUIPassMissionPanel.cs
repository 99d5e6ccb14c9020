using System.Collections;
using Unbroken.Data;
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
    private GameObject? _textRunComplete;
    private bool _passedLast;

    // "Run complete: Plain blocks. Next: Disabled blocks" after each run but the last, made once.
    private static string[]? _runCompleteLines;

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
        _textRunComplete = _rootPanel.FindChild(SGameCanvas.TextRunCompleteName);
        _textRunComplete?.SetActive(false);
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
        // A guest mission moves nothing on: it closes no run and is not the last mission.
        bool guest = SGuestMission.IsPlaying;
        _passedLast = SGameManager.Instance.currentMission == 1 && !guest;
        _textAllPassed?.SetActive(_passedLast);

        // The mission just passed closed a run: say so, and which family the next run brings.
        int passed = _passedLast ? SSettings.maxMissionNumber : SGameManager.Instance.currentMission - 1;
        bool runDone = !guest && !_passedLast && passed % SUIMissionsPanel.RunLength == 0;
        if (_textRunComplete is not null)
        {
            if (runDone && _textRunComplete.GetComponent<UIText>() is { } line)
            {
                line.Text = RunCompleteLine((passed / SUIMissionsPanel.RunLength) - 1);
            }

            _textRunComplete.SetActive(runDone);
        }

        // A day's pass carries the days in a row, counted with this one.
        if (guest && _rootPanel?.FindChild(SGameCanvas.TextPassedMissionName)?.GetComponent<UIText>() is { } days)
        {
            days.Text = SUIMissionLabels.GuestPassedLabel();
        }
    }

    /// <summary>The line after the last mission of a run (0-based) that is not the last run.</summary>
    public static string RunCompleteLine(int run)
    {
        string[] lines = _runCompleteLines ??= BuildRunCompleteLines();
        return lines[Math.Clamp(run, 0, lines.Length - 1)];
    }

    private static string[] BuildRunCompleteLines()
    {
        int runs = SSettings.maxMissionNumber / SUIMissionsPanel.RunLength;
        string[] lines = new string[runs - 1];
        for (int run = 0; run < lines.Length; run++)
        {
            lines[run] = "Run complete: " + SUIMissionsPanel.FamilyNameOf(run) + ". Next: " + SUIMissionsPanel.FamilyNameOf(run + 1);
        }

        return lines;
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

        // After the last mission the end card comes first; play wraps to the first mission after it.
        if (_passedLast && SUIEndPanel.Instance is { } end)
        {
            _passedLast = false;
            end.Show(GoOn);
            return;
        }

        GoOn();
    }

    private void GoOn()
    {
        _buttonSettings?.SetActive(true);

        // After a guest mission the catalogue's own current mission comes back.
        SGuestMission.Leave();
        SGameManager.Instance.OnRestartGame();
    }

    public void OnClickButtonShare(GameObject buttonObject)
    {
        Log.Info("SUIPassMissionPanel -> onClickButtonShare");
        StartRoutine(ShareLogic());
    }

    /// <summary>Captures the screen at the end of the next frame and shares it.</summary>
    public IEnumerator ShareLogic() => SShareLogic.ShareLogic(this, SGuestMission.IsPlaying ? SGuestMission.Code : null);
}
