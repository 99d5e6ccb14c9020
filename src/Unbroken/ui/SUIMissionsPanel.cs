using System.Globalization;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The mission map: the eighty missions as tiles in eight rows of ten, a row for each run with
/// its family's name and one of its blocks. A tile shows its number and whether it is the current
/// mission, reached, or still beyond the furthest reached. Choosing a reached tile plays that
/// mission (stored the way the settings panel's arrows store theirs) and closes the map; a tile
/// beyond only says how to reach it.
/// </summary>
/// <remarks>
/// Opened by the game panel's map button (the key L, the pad's Back), closed by that button again,
/// the card's close button, Esc or the pad's B. The keys move the focus ring over the tiles (rows
/// are runs). The card is laid out afresh whenever the window's shape changes: beside each row its
/// label in a landscape window, above it in a portrait one; tiles never get smaller than a size
/// that keeps their numbers readable, and where the window is too small for all eight rows at that
/// size, the rows scroll (wheel, Page Up and Page Down, or by moving the focus).
/// </remarks>
public sealed class SUIMissionsPanel : SUIObjectBase
{
    /// <summary>Missions in a run, and tiles in a row.</summary>
    public const int RunLength = 10;

    /// <summary>Name of an extra tile that another part of the game may add to the map's header.</summary>
    public const string ExtraTileName = "Tile_Daily";

    public const string TilePrefix = "Tile_";
    public const string RowPrefix = "Row_";
    public const string TextNumberName = "Text_Number";
    public const string TextFamilyName = "Text_Family";
    public const string TextNoteName = "Text_Note";
    public const string TextTitleName = "Text_Title";
    public const string ImageCardName = "Image_Card";

    // Canvas units: the band the game panel's buttons keep at the top, the margins, the card's
    // padding and header, the label column beside a row and the label line above one.
    private const float TopBand = 108f;
    private const float Margin = 14f;
    private const float Pad = 18f;
    private const float Header = 58f;
    private const float LabelColumn = 236f;
    private const float LabelLine = 38f;
    private const float LargestPitch = 86f;

    /// <summary>Screen pixels a tile's pitch never goes below, so its number stays readable.</summary>
    public const float SmallestPitchPixels = 30f;

    private static readonly Color32 CurrentBody = SGameCanvas.Accent;
    private static readonly Color32 CurrentInk = Color32.White;
    private static readonly Color32 ReachedBody = SGameCanvas.CardBody;
    private static readonly Color32 ReachedInk = SGameCanvas.Ink;
    private static readonly Color32 BeyondBody = new(238, 240, 244, 255);
    private static readonly Color32 BeyondInk = new(172, 178, 190, 255);

    // Each run's row is titled with the family it brings, as its descriptor names it.
    private static readonly string[] FamilyNames = RunTitles();

    // "12" for every tile, and the soft answer for every mission beyond, made once.
    private static string[]? _numbers;
    private static string[]? _beyondNotes;

    private readonly UIButton?[] _tiles = new UIButton?[SSettings.maxMissionNumber + 1];
    private readonly UIImage?[] _tileBodies = new UIImage?[SSettings.maxMissionNumber + 1];
    private readonly UIText?[] _tileNumbers = new UIText?[SSettings.maxMissionNumber + 1];
    private readonly GameObject?[] _rows = new GameObject?[Runs];
    private GameObject? _buttonMissions;
    private GameObject? _buttonSettings;
    private GameObject? _buttonShare;
    private GameObject? _buttonClose;
    private UIText? _note;
    private Canvas? _canvas;

    // The layout last made, and what it was made for.
    private int _laidWidth = -1;
    private int _laidHeight = -1;
    private int _laidFirstRow = -1;
    private int _firstRow;
    private int _visibleRows = Runs;
    private bool _labelsAbove;

    private static int Runs => SSettings.maxMissionNumber / RunLength;

    /// <summary>The map of the running game, or null.</summary>
    public static SUIMissionsPanel? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    // One per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SUIMissionsPanel> InstanceSlot = new();

    /// <summary>True while the map is on screen.</summary>
    public bool isOpen => _rootPanel is { ActiveInHierarchy: true };

    /// <summary>The first run (0-based) whose row is on screen; later rows follow while they fit.</summary>
    public int firstRow => _firstRow;

    /// <summary>How many rows fit on screen at once (all of them unless the window is small).</summary>
    public int visibleRows => _visibleRows;

    /// <summary>The tile's label: its mission number.</summary>
    public static string NumberOf(int mission)
    {
        string[] numbers = _numbers ??= Numbers();
        return mission >= 1 && mission < numbers.Length ? numbers[mission] : mission.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] RunTitles()
    {
        var titles = new List<string>();
        for (int run = 0; BlockFamilies.OfRun(run) is { } family; run++)
        {
            titles.Add(family.Title ?? family.Name);
        }

        return [.. titles];
    }

    /// <summary>The family's name on a run's row (0-based run).</summary>
    public static string FamilyNameOf(int run) => FamilyNames[run];

    /// <summary>Builds the map's objects under the canvas; hidden until opened.</summary>
    internal static void Build(Scene scene, GameObject canvas)
    {
        GameObject panel = scene.CreateObject(SGameCanvas.MissionsPanelName, canvas);
        panel.AddComponent<UIRect>().FillParent();

        GameObject backdrop = scene.CreateObject("Image_Backdrop", panel);
        backdrop.AddComponent<UIRect>().FillParent();
        SGameCanvas.Image(backdrop, SGameCanvas.WhiteVisual, SGameCanvas.Backdrop);

        Vector2 topLeft = Vector2.Zero;
        GameObject card = SGameCanvas.Place(scene, panel, ImageCardName, topLeft, topLeft, Vector2.Zero, new Vector2(100f, 100f));
        SGameCanvas.Image(card, SGameCanvas.PanelVisual, SGameCanvas.Card);

        SGameCanvas.Text(scene, panel, TextTitleName, "Missions", 30f, SGameCanvas.Ink, topLeft, topLeft, Vector2.Zero, new Vector2(150f, 40f))
            .GetComponent<UIText>()!.Align = TextAlign.Left;
        SGameCanvas.Text(scene, panel, TextNoteName, "", 20f, SGameCanvas.SoftInk, topLeft, topLeft, Vector2.Zero, new Vector2(100f, 40f))
            .GetComponent<UIText>()!.Align = TextAlign.Right;
        SGameCanvas.IconButton(scene, panel, SGameCanvas.ButtonCloseName, "ui_close", topLeft, topLeft, Vector2.Zero, 44f, SGameCanvas.CardBody, SGameCanvas.Ink);

        for (int run = 0; run < Runs; run++)
        {
            GameObject row = SGameCanvas.Place(scene, panel, RowPrefix + (run + 1).ToString(CultureInfo.InvariantCulture), topLeft, topLeft, Vector2.Zero, new Vector2(100f, 40f));
            GameObject block = SGameCanvas.Place(scene, row, SGameCanvas.ImageTipBlockName, topLeft, topLeft, Vector2.Zero, new Vector2(40f, 40f));
            SGameCanvas.Image(block, BoardNames.TypeName(Block_Type.btBlock_Normal), Color32.White).BlocksPointer = false;
            SGameCanvas.Text(scene, row, TextFamilyName, FamilyNames[run], 20f, SGameCanvas.Ink, topLeft, topLeft, Vector2.Zero, new Vector2(100f, 40f))
                .GetComponent<UIText>()!.Align = TextAlign.Left;
        }

        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            GameObject tile = SGameCanvas.Place(scene, panel, TilePrefix + NumberOf(mission), topLeft, topLeft, Vector2.Zero, new Vector2(60f, 60f));
            SGameCanvas.Image(tile, SGameCanvas.ButtonVisual, ReachedBody);
            tile.AddComponent<UIButton>();
            GameObject number = scene.CreateObject(TextNumberName, tile);
            number.AddComponent<UIRect>().FillParent();
            UIText label = number.AddComponent<UIText>();
            label.Text = NumberOf(mission);
            label.FontSize = 26f;
            label.Color = ReachedInk;
        }

        panel.SetActive(false);
    }

    protected override void UI_Awake()
    {
        Instance = this;
        _canvas = GameObject.GetComponent<Canvas>();
        _rootPanel = Required(GameObject, SGameCanvas.MissionsPanelName);
        GameObject game = Required(GameObject, SGameCanvas.GamePanelName);
        _buttonMissions = Required(game, SGameCanvas.ButtonMissionsName);
        _buttonSettings = Required(game, SGameCanvas.ButtonSettingsName);
        _buttonShare = Required(game, SGameCanvas.ButtonShareName);
        _buttonClose = Required(_rootPanel, SGameCanvas.ButtonCloseName);
        _note = Required(_rootPanel, TextNoteName).GetComponent<UIText>();
        for (int run = 0; run < Runs; run++)
        {
            _rows[run] = Required(_rootPanel, RowPrefix + (run + 1).ToString(CultureInfo.InvariantCulture));
        }

        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            GameObject tile = Required(_rootPanel, TilePrefix + NumberOf(mission));
            _tiles[mission] = tile.GetComponent<UIButton>();
            _tileBodies[mission] = tile.GetComponent<UIImage>();
            _tileNumbers[mission] = tile.FindChild(TextNumberName)?.GetComponent<UIText>();
        }

        PaintRowBlocks();
    }

    protected override void UI_OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void UI_BindTouchEvent()
    {
        _buttonMissions?.GetComponent<UIButton>()?.AddListener(OnClickButtonMissions);
        _buttonClose?.GetComponent<UIButton>()?.AddListener(OnClickButtonClose);
        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            int chosen = mission;
            _tiles[mission]?.AddListener(() => OnClickTile(chosen));
        }
    }

    protected override void UI_Update()
    {
        // The map button is there whenever play is (as the settings button is) and while the map
        // is open, to close it again.
        if (_buttonMissions is not null && _buttonSettings is not null)
        {
            bool shown = _buttonSettings.ActiveSelf || isOpen;
            if (_buttonMissions.ActiveSelf != shown)
            {
                _buttonMissions.SetActive(shown);
            }
        }

        if (!isOpen)
        {
            return;
        }

        float wheel = Engine.Input.WheelThisFrame;
        if (wheel != 0f)
        {
            ScrollBy(wheel > 0f ? -1 : 1);
        }

        LayOut();
    }

    /// <summary>The game panel's map button: opens the map, or closes it when it is open.</summary>
    public void OnClickButtonMissions()
    {
        if (isOpen)
        {
            OnClickButtonClose();
            return;
        }

        // The map opens over play only: the frame a pass lands, its button is still up (it
        // follows the settings button a frame later), and a press then must not cover the
        // mission-passed panel.
        if (SGameManager.InstanceOrNull is not { } game || _rootPanel is null || game.currentState == GameState.PassCurrentMission)
        {
            return;
        }

        Log.Info("SUIMissionsPanel -> onClickButtonMissions");
        PlayClick();

        game.OnOpenPanelOverBoard();
        _buttonSettings?.SetActive(false);
        _buttonShare?.SetActive(false);
        _rootPanel.SetActive(true);
        if (_note is not null)
        {
            _note.Text = string.Empty;
        }

        PaintTiles(game.currentMission, SPlayerData.Instance.maxMission);
        int current = Math.Clamp(game.currentMission, 1, SSettings.maxMissionNumber);
        _firstRow = 0;
        _laidWidth = -1;
        LayOut();
        ShowRow((current - 1) / RunLength);
        if (_canvas is not null)
        {
            _canvas.Focused = _tiles[current];
        }
    }

    /// <summary>Closes the map and lets play go on where it was.</summary>
    public void OnClickButtonClose()
    {
        if (!isOpen)
        {
            return;
        }

        Log.Info("SUIMissionsPanel -> onClickButtonClose");
        PlayClick();
        Hide();
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_GAME);
    }

    /// <summary>A tile was chosen: a reached mission is played, one beyond only gets a word.</summary>
    public void OnClickTile(int mission)
    {
        if (!isOpen || SGameManager.InstanceOrNull is not { } game)
        {
            return;
        }

        int max = SPlayerData.Instance.maxMission;
        if (mission > max)
        {
            if (_note is not null)
            {
                _note.Text = BeyondNote(Math.Max(1, max));
            }

            return;
        }

        Log.Info("SUIMissionsPanel -> onClickTile");
        PlayClick();
        Hide();
        game.OnChooseMission(mission);
    }

    /// <summary>
    /// The keys' and the pad's way over the tiles: across a row (running on into the next run's
    /// row at its ends) and up and down the runs. With no tile focused it starts at the current one.
    /// </summary>
    public void MoveFocus(int across, int down)
    {
        if (!isOpen || _canvas is null)
        {
            return;
        }

        // The header's extra tile stands above the first run: up from that run reaches it (a pad
        // has no Tab), down from it goes back to the run.
        UIButton? extra = _rootPanel?.FindChild(ExtraTileName) is { ActiveInHierarchy: true } extraTile ? extraTile.GetComponent<UIButton>() : null;
        int at = FocusedMission();
        if (extra is not null && ReferenceEquals(_canvas.Focused, extra))
        {
            if (down > 0)
            {
                ShowRow(0);
                _canvas.Focused = _tiles[1];
            }

            return;
        }

        if (at == 0)
        {
            at = Math.Clamp(SGameManager.InstanceOrNull?.currentMission ?? 1, 1, SSettings.maxMissionNumber);
        }
        else if (down < 0 && at <= RunLength && extra is not null)
        {
            ShowRow(0);
            _canvas.Focused = extra;
            return;
        }
        else
        {
            int next = at + across + (down * RunLength);
            if (next >= 1 && next <= SSettings.maxMissionNumber)
            {
                at = next;
            }
        }

        ShowRow((at - 1) / RunLength);
        _canvas.Focused = _tiles[at];
    }

    /// <summary>Scrolls the rows by a page (Page Up and Page Down).</summary>
    public void ScrollPage(int pages) => ScrollBy(pages * Math.Max(1, _visibleRows - 1));

    private void ScrollBy(int rows)
    {
        int first = Math.Clamp(_firstRow + rows, 0, Math.Max(0, Runs - _visibleRows));
        if (first == _firstRow)
        {
            return;
        }

        _firstRow = first;
        LayOut();

        // The ring stays on a tile that is on screen.
        int focused = FocusedMission();
        if (focused > 0 && _canvas is not null)
        {
            int run = (focused - 1) / RunLength;
            int shownRun = Math.Clamp(run, _firstRow, _firstRow + _visibleRows - 1);
            _canvas.Focused = _tiles[focused + ((shownRun - run) * RunLength)];
        }
    }

    private void ShowRow(int run)
    {
        if (run < _firstRow)
        {
            _firstRow = run;
        }
        else if (run >= _firstRow + _visibleRows)
        {
            _firstRow = run - _visibleRows + 1;
        }

        LayOut();
    }

    private int FocusedMission()
    {
        UIButton? focused = _canvas?.Focused;
        if (focused is null)
        {
            return 0;
        }

        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            if (ReferenceEquals(_tiles[mission], focused))
            {
                return mission;
            }
        }

        return 0;
    }

    private void Hide()
    {
        _rootPanel?.SetActive(false);
        _buttonSettings?.SetActive(true);
        _buttonShare?.SetActive(true);
    }

    private void PaintTiles(int current, int max)
    {
        for (int mission = 1; mission <= SSettings.maxMissionNumber; mission++)
        {
            bool isCurrent = mission == current;
            bool reached = mission <= max;
            if (_tileBodies[mission] is { } body)
            {
                body.Tint = isCurrent ? CurrentBody : reached ? ReachedBody : BeyondBody;
            }

            if (_tileNumbers[mission] is { } number)
            {
                number.Color = isCurrent ? CurrentInk : reached ? ReachedInk : BeyondInk;
            }
        }
    }

    // Each row's picture: its family's picture, in the colour of the first block of the family on
    // the run's boards.
    private void PaintRowBlocks()
    {
        for (int run = 0; run < Runs; run++)
        {
            if (_rows[run]?.FindChild(SGameCanvas.ImageTipBlockName)?.GetComponent<UIImage>() is not { } image
                || BlockFamilies.OfRun(run) is not { } family)
            {
                continue;
            }

            image.VisualId = BoardNames.TypeName(family.Picture);
            for (int mission = (run * RunLength) + 1; mission <= (run + 1) * RunLength; mission++)
            {
                string key = BoardNames.MissionKey(mission);
                if (SSettings.missionConfig.TryGetValue(key, out MapSetting? map) && SSettings.mapConfig.TryGetValue(key, out GameModeSetting? mode)
                    && FindFamilyBlock(map.mapArray, family.Family, out int row, out int col))
                {
                    image.Tint = SUtils.ToColor32(SSettings.colorArray[mode.blockColorArray[row, col]]);
                    break;
                }
            }
        }
    }

    private static bool FindFamilyBlock(int[,] map, BlockFamily family, out int row, out int col)
    {
        for (row = 1; row <= SSettings.blockMaxRow; row++)
        {
            for (col = 1; col <= SSettings.blockMaxCol; col++)
            {
                if (BlockFamilies.FamilyOf((Block_Type)map[row, col]) == family)
                {
                    return true;
                }
            }
        }

        row = 0;
        col = 0;
        return false;
    }

    // Lays the card out for the window's shape; only when that or the scroll changed.
    private void LayOut()
    {
        int width = Engine.ScreenWidth;
        int height = Engine.ScreenHeight;
        if (width == _laidWidth && height == _laidHeight && _firstRow == _laidFirstRow)
        {
            return;
        }

        float scale = _canvas?.ScaleFactor ?? 1f;
        float cw = Math.Max(1, width) / scale;
        float ch = Math.Max(1, height) / scale;
        float areaW = cw - (2f * Margin) - (2f * Pad);
        float areaH = ch - TopBand - Margin - Header - Pad;

        // Labels beside the rows or above them, whichever gives the larger tiles.
        float beside = Math.Min(Math.Min((areaW - LabelColumn) / RunLength, areaH / Runs), LargestPitch);
        float above = Math.Min(Math.Min(areaW / RunLength, (areaH / Runs) - LabelLine), LargestPitch);
        _labelsAbove = above > beside;
        float widest = _labelsAbove ? Math.Min(areaW / RunLength, LargestPitch) : Math.Min((areaW - LabelColumn) / RunLength, LargestPitch);
        float pitch = Math.Min(widest, Math.Max(_labelsAbove ? above : beside, SmallestPitchPixels / scale));
        float rowPitch = _labelsAbove ? pitch + LabelLine : pitch;
        _visibleRows = Math.Clamp((int)MathF.Floor((areaH + 0.01f) / rowPitch), 1, Runs);
        _firstRow = Math.Clamp(_firstRow, 0, Runs - _visibleRows);

        float labelWidth = _labelsAbove ? 0f : LabelColumn;
        float cardW = (2f * Pad) + labelWidth + (RunLength * pitch);
        float cardH = Header + (_visibleRows * rowPitch) + Pad;
        float cardX = MathF.Round((cw - cardW) * 0.5f);
        float cardY = MathF.Round(TopBand + Math.Max(0f, (ch - TopBand - Margin - cardH) * 0.5f));

        Set(ImageCardName, cardX, cardY, cardW, cardH);
        float headerMid = cardY + (Header * 0.5f) + 4f;
        const float close = 44f;
        Set(SGameCanvas.ButtonCloseName, cardX + cardW - Pad - close, headerMid - (close * 0.5f), close, close);
        const float titleW = 150f;
        Set(TextTitleName, cardX + Pad, headerMid - 20f, titleW, 40f);

        // The extra tile's place: beside the title, a little wider than a tile for a word on it,
        // and clear of the card's top edge.
        float extra = Math.Min(pitch * 0.8f, Header - 16f);
        float extraWide = extra * 1.9f;
        float extraX = cardX + Pad + titleW + 10f;
        if (_rootPanel?.FindChild(ExtraTileName) is { } extraTile)
        {
            SetRect(extraTile, extraX, headerMid - (extra * 0.5f), extraWide, extra);
            extraX += extraWide + 10f;
        }

        float noteRight = cardX + cardW - Pad - close - 12f;
        Set(TextNoteName, extraX, headerMid - 20f, Math.Max(0f, noteRight - extraX), 40f);

        float gap = Math.Max(6f, pitch * 0.14f);
        float tile = pitch - gap;
        float top = cardY + Header;
        for (int run = 0; run < Runs; run++)
        {
            int shownAt = run - _firstRow;
            bool shown = shownAt >= 0 && shownAt < _visibleRows;
            GameObject? row = _rows[run];
            row?.SetActive(shown);
            for (int i = 1; i <= RunLength; i++)
            {
                _tiles[(run * RunLength) + i]?.GameObject.SetActive(shown);
            }

            if (!shown || row is null)
            {
                continue;
            }

            float y = top + (shownAt * rowPitch);
            float tilesX = cardX + Pad + labelWidth;
            float tilesY = y;
            if (_labelsAbove)
            {
                float picture = LabelLine - 10f;
                SetRect(row, cardX + Pad, y, cardW - (2f * Pad), LabelLine);
                PlaceLabel(row, picture, (LabelLine - picture) * 0.5f, LabelLine);
                tilesY = y + LabelLine;
            }
            else
            {
                float picture = Math.Min(tile * 0.7f, 44f);
                SetRect(row, cardX + Pad, y, LabelColumn - 12f, pitch);
                PlaceLabel(row, picture, (pitch - picture) * 0.5f, pitch);
            }

            for (int i = 0; i < RunLength; i++)
            {
                if (_tiles[(run * RunLength) + i + 1] is { } button)
                {
                    SetRect(button.GameObject, tilesX + (i * pitch) + (gap * 0.5f), tilesY + (gap * 0.5f), tile, tile);
                    if (_tileNumbers[(run * RunLength) + i + 1] is { } number)
                    {
                        number.FontSize = tile * 0.46f;
                    }
                }
            }
        }

        _laidWidth = width;
        _laidHeight = height;
        _laidFirstRow = _firstRow;
    }

    // A row's picture and name, in the row's own rectangle.
    private static void PlaceLabel(GameObject row, float picture, float pictureTop, float height)
    {
        if (row.FindChild(SGameCanvas.ImageTipBlockName) is { } block)
        {
            SetRect(block, 0f, pictureTop, picture, picture);
        }

        if (row.FindChild(TextFamilyName) is { } name && row.GetComponent<UIRect>() is { } rowRect)
        {
            SetRect(name, picture + 10f, 0f, Math.Max(0f, rowRect.Size.X - picture - 10f), height);
        }
    }

    private void Set(string name, float x, float y, float w, float h)
    {
        if (_rootPanel?.FindChild(name) is { } obj)
        {
            SetRect(obj, x, y, w, h);
        }
    }

    private static void SetRect(GameObject obj, float x, float y, float w, float h)
    {
        if (obj.GetComponent<UIRect>() is { } rect)
        {
            rect.Anchor = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Offset = new Vector2(x, y);
            rect.Size = new Vector2(w, h);
        }
    }

    private static string BeyondNote(int max)
    {
        string[] notes = _beyondNotes ??= BeyondNotes();
        return max < notes.Length ? notes[max] : notes[^1];
    }

    private static string[] Numbers()
    {
        string[] numbers = new string[SSettings.maxMissionNumber + 1];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return numbers;
    }

    private static string[] BeyondNotes()
    {
        string[] notes = new string[SSettings.maxMissionNumber + 1];
        for (int i = 0; i < notes.Length; i++)
        {
            notes[i] = "Pass mission " + i.ToString(CultureInfo.InvariantCulture) + " to go on";
        }

        return notes;
    }

    private static void PlayClick() => SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
}
