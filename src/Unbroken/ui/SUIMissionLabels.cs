using System.Globalization;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// Says which mission is on the board: "Mission 25" in the board's corner, and "25 / 80" under
/// the pass panel's title. Both name the mission of the board on screen, so after a pass (when
/// the game has already moved its counter on) they still name the mission just passed.
/// </summary>
public sealed class SUIMissionLabels : SUIObjectBase
{
    // Made once, so a frame that changes the label formats nothing.
    private static string[]? _boardLabels;
    private static string[]? _passedLabels;

    // A word about a guest mission stays this many frames.
    private const int MessageFrames = 300;

    private UIText? _boardLabel;
    private UIText? _passedLabel;
    private GameObject? _message;
    private int _shownMission;
    private int _shownGuest = int.MinValue;
    private int _shownMessage = int.MinValue;
    private int _messageFrames;

    protected override void UI_Awake()
    {
        _rootPanel = GameObject;
        _boardLabel = Required(GameObject, SGameCanvas.GamePanelName + "/" + SGameCanvas.TextBoardMissionName).GetComponent<UIText>();
        _passedLabel = Required(GameObject, SGameCanvas.PassMissionPanelName + "/" + SGameCanvas.TextPassedMissionName).GetComponent<UIText>();
        _message = Required(GameObject, SGameCanvas.GamePanelName + "/" + SGameCanvas.TextMessageName);
    }

    /// <summary>The pass panel's line for a guest mission just passed: the days in a row, or that it came by code.</summary>
    public static string GuestPassedLabel()
    {
        if (SGuestMission.Day is not DateOnly day)
        {
            return CodedLabel;
        }

        int streak = SDailyRecord.Streak(day);
        return streak == 1 ? "1 day in a row" : streak.ToString(CultureInfo.InvariantCulture) + " days in a row";
    }

    private const string CodedLabel = "Coded mission";

    protected override void UI_Update()
    {
        ShowMessage();
        if (SGameManager.InstanceOrNull is not { } game || game.currentState is GameState.PassCurrentMission or GameState.Invaild)
        {
            return;
        }

        int mission = game.currentMission;
        int guest = SGuestMission.Serial;
        if (mission == _shownMission && guest == _shownGuest)
        {
            return;
        }

        _shownMission = mission;
        _shownGuest = guest;
        if (SGuestMission.IsPlaying)
        {
            if (_boardLabel is not null)
            {
                _boardLabel.Text = SGuestMission.Day is DateOnly day ? "Daily " + Solver.Daily.DailyMission.DateText(day) : CodedLabel;
            }

            if (_passedLabel is not null)
            {
                _passedLabel.Text = GuestPassedLabel();
            }

            return;
        }

        if (_boardLabel is not null)
        {
            _boardLabel.Text = BoardLabel(mission);
        }

        if (_passedLabel is not null)
        {
            _passedLabel.Text = PassedLabel(mission);
        }
    }

    private void ShowMessage()
    {
        if (_message is null)
        {
            return;
        }

        if (SGuestMission.MessageSerial != _shownMessage)
        {
            _shownMessage = SGuestMission.MessageSerial;
            string text = SGuestMission.Message;
            _messageFrames = text.Length == 0 ? 0 : MessageFrames;
            if (_message.GetComponent<UIText>() is { } label)
            {
                label.Text = text;
            }

            _message.SetActive(_messageFrames > 0);
            return;
        }

        // A board being made keeps its word up until it is shown.
        if (_messageFrames > 0 && !SGuestMission.IsMaking && --_messageFrames == 0)
        {
            _message.SetActive(false);
        }
    }

    /// <summary>"Mission 25".</summary>
    public static string BoardLabel(int mission) =>
        Label(ref _boardLabels, mission, static n => "Mission " + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>"25 / 80".</summary>
    public static string PassedLabel(int mission) =>
        Label(ref _passedLabels, mission, static n => n.ToString(CultureInfo.InvariantCulture) + " / " + SSettings.maxMissionNumber.ToString(CultureInfo.InvariantCulture));

    private static string Label(ref string[]? table, int mission, Func<int, string> format)
    {
        int max = SSettings.maxMissionNumber;
        if (mission < 1 || mission > max)
        {
            return format(mission);
        }

        if (table is null)
        {
            string[] labels = new string[max + 1];
            for (int i = 0; i <= max; i++)
            {
                labels[i] = format(i);
            }

            table = labels;
        }

        return table[mission];
    }
}
