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

    private UIText? _boardLabel;
    private UIText? _passedLabel;
    private int _shownMission;

    protected override void UI_Awake()
    {
        _rootPanel = GameObject;
        _boardLabel = Required(GameObject, SGameCanvas.GamePanelName + "/" + SGameCanvas.TextBoardMissionName).GetComponent<UIText>();
        _passedLabel = Required(GameObject, SGameCanvas.PassMissionPanelName + "/" + SGameCanvas.TextPassedMissionName).GetComponent<UIText>();
    }

    protected override void UI_Update()
    {
        if (SGameManager.InstanceOrNull is not { } game || game.currentState is GameState.PassCurrentMission or GameState.Invaild)
        {
            return;
        }

        int mission = game.currentMission;
        if (mission == _shownMission)
        {
            return;
        }

        _shownMission = mission;
        if (_boardLabel is not null)
        {
            _boardLabel.Text = BoardLabel(mission);
        }

        if (_passedLabel is not null)
        {
            _passedLabel.Text = PassedLabel(mission);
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
