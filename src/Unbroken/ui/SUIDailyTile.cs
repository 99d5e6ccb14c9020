using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The mission map's way to missions beyond the catalogue: <c>Panel_Missions/Tile_Daily</c> in
/// the map's header plays today's mission (the player's own date), and Ctrl+V on the open map
/// plays a mission code from the clipboard. A code the game cannot play is refused with a word on
/// the map; nothing is played and nothing is lost.
/// </summary>
public sealed class SUIDailyTile : SUIObjectBase
{
    public const string TileName = SUIMissionsPanel.ExtraTileName;
    public const string TextDayName = "Text_Day";

    /// <summary>What the tile says: today's mission.</summary>
    public const string TileText = "Today";

    // Warm, so it never reads as the current mission's tile beside it.
    private static readonly Color32 TileBody = new(196, 116, 62, 255);

    private UIText? _note;

    /// <summary>Builds the tile under the map; the map's layout gives it its place.</summary>
    internal static void Build(Scene scene, GameObject canvas)
    {
        GameObject? panel = canvas.FindChild(SGameCanvas.MissionsPanelName);
        if (panel is null)
        {
            return;
        }

        GameObject tile = SGameCanvas.Place(scene, panel, TileName, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f));
        SGameCanvas.Image(tile, SGameCanvas.ButtonVisual, TileBody);
        tile.AddComponent<UIButton>();
        GameObject text = scene.CreateObject(TextDayName, tile);
        text.AddComponent<UIRect>().FillParent();
        UIText label = text.AddComponent<UIText>();
        label.Text = TileText;
        label.FontSize = 16f;
        label.Color = Color32.White;
    }

    protected override void UI_Awake()
    {
        _rootPanel = Required(GameObject, SGameCanvas.MissionsPanelName);
        _note = Required(_rootPanel, SUIMissionsPanel.TextNoteName).GetComponent<UIText>();
    }

    protected override void UI_BindTouchEvent()
    {
        BindButtonClick(TileName, OnClickTileDaily);
    }

    protected override void UI_Update()
    {
        if (SUIMissionsPanel.Instance is not { isOpen: true })
        {
            return;
        }

        KeyInput keys = Engine.Keys;
        if (keys.WasPressed(Key.V) && keys.IsDown(Key.Control))
        {
            PasteCode();
        }
    }

    /// <summary>The tile: today's mission, made now and played once made.</summary>
    public void OnClickTileDaily(GameObject tile)
    {
        Log.Info("SUIDailyTile -> onClickTileDaily");
        var today = DateOnly.FromDateTime(WallClock.LocalNow);
        SUIMissionsPanel.Instance?.OnClickButtonClose();
        if (SGuestMission.Day == today)
        {
            return;
        }

        SGuestMission.PlayDay(today);
    }

    /// <summary>Ctrl+V on the map: the clipboard's code is played, or refused with a word on the map.</summary>
    public void PasteCode()
    {
        Log.Info("SUIDailyTile -> PasteCode");
        string? text = Engine.ClipboardText?.Invoke();
        if (string.IsNullOrWhiteSpace(text))
        {
            Refuse("The clipboard holds no mission code");
            return;
        }

        // A shared message carries the code after its words: the last word is the code.
        string trimmed = text.Trim();
        int space = trimmed.LastIndexOfAny([' ', '\n', '\t', '\r']);
        string code = space < 0 ? trimmed : trimmed[(space + 1)..];
        if (!SGuestMission.TryPlayCode(code, out string problem))
        {
            Refuse(ShortReason(problem));
            return;
        }

        SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
        SUIMissionsPanel.Instance?.OnClickButtonClose();
    }

    /// <summary>The map's header has room for a few words: what kind of refusal it was.</summary>
    public static string ShortReason(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (problem.Contains("board rules", StringComparison.Ordinal))
        {
            return "That mission breaks the board rules";
        }

        if (problem.Contains("version", StringComparison.Ordinal))
        {
            return "That code is from another version of the game";
        }

        return problem.Contains("damaged", StringComparison.Ordinal) ? "That mission code is damaged" : "The clipboard holds no mission code";
    }

    private void Refuse(string why)
    {
        if (_note is not null)
        {
            _note.Text = why;
        }
    }
}
