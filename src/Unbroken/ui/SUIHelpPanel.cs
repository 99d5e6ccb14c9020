using System.Globalization;
using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The help card: the rule in a line, the controls of the mouse, the keys and the pad in a short
/// table, what the hint shows and what the switches do. Opened by F1 anywhere and by the "?"
/// button of the settings card, closed by its close button, Esc, F1 again or the pad's B; it goes
/// back to whatever was under it (play, the settings card, the map, a passed mission), which it
/// puts away while it is open.
/// </summary>
public sealed class SUIHelpPanel : SUIObjectBase
{
    public const string PanelName = "Panel_Help";
    public const string Title = "How to play";

    /// <summary>The rule, first on the card.</summary>
    public const string RuleLine = "One line through every block: never lift, never cross, one block at a time.";

    /// <summary>What the hint shows.</summary>
    public const string HintLine = "Hint: a white path over the next blocks, or a ring on the block to step back to.";

    /// <summary>What the settings card's switches do.</summary>
    public const string SwitchesLine = "Settings: music, sound, group marks, feedback, keep the line, reduced motion.";

    /// <summary>The controls: what, with the mouse, with the keys, with a pad ("" where there is none).</summary>
    public static IReadOnlyList<string[]> Controls { get; } = Array.AsReadOnly(new[]
    {
        new[] { "", "Mouse", "Keys", "Pad" },
        new[] { "Draw the line", "press the ring, drag", "arrows, W A S D", "D-pad, stick" },
        new[] { "Step back", "drag back over the line", "Backspace", "B" },
        new[] { "Start over", "let go", "R", "Y" },
        new[] { "Hint", "bulb or right button", "H", "X" },
        new[] { "Mission map", "map button", "L", "Back" },
        new[] { "Play a shared code", "", "Ctrl+V on the map", "" },
        new[] { "Settings", "cog button", "Esc", "Start" },
        new[] { "Continue", "play button", "Enter, Space", "A" },
        new[] { "Move the focus", "", "Tab, Shift+Tab", "D-pad" },
        new[] { "This help", "? in the settings", "F1", "" },
        new[] { "Full screen", "", "F11", "" },
    });

    private static readonly float[] ColumnWidths = [210f, 250f, 190f, 150f];
    private const float RowHeight = 32f;

    private GameObject? _buttonClose;
    private Canvas? _canvas;
    private UIButton? _focusBefore;
    private bool _resumePlay;

    // The panels the card stands in front of, put away while it is open and back when it closes.
    private readonly List<GameObject> _covered = new(4);

    /// <summary>The help card of the running game, or null.</summary>
    public static SUIHelpPanel? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    // One per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SUIHelpPanel> InstanceSlot = new();

    /// <summary>True while the card is on screen.</summary>
    public bool isOpen => _rootPanel is { ActiveInHierarchy: true };

    /// <summary>Builds the card under the canvas, hidden; it is drawn over everything else.</summary>
    internal static void Build(Scene scene, GameObject canvas)
    {
        Vector2 middle = new(0.5f, 0.5f);
        GameObject panel = scene.CreateObject(PanelName, canvas);
        panel.AddComponent<UIRect>().FillParent();
        GameObject backdrop = scene.CreateObject("Image_Backdrop", panel);
        backdrop.AddComponent<UIRect>().FillParent();
        SGameCanvas.Image(backdrop, SGameCanvas.WhiteVisual, SGameCanvas.Backdrop);

        const float cardW = 880f;
        // As tall as the table needs: title and rule, the rows, the two lines under them.
        float cardH = 130f + (Controls.Count * RowHeight) + 96f;
        GameObject card = SGameCanvas.Place(scene, panel, "Image_Card", middle, middle, Vector2.Zero, new Vector2(cardW, cardH));
        SGameCanvas.Image(card, SGameCanvas.PanelVisual, SGameCanvas.Card);

        float top = -cardH / 2f;
        SGameCanvas.Text(scene, panel, "Text_Title", Title, 34f, SGameCanvas.Ink, middle, middle, new Vector2(0f, top + 40f), new Vector2(400f, 50f));
        SGameCanvas.IconButton(scene, panel, SGameCanvas.ButtonCloseName, "ui_close", middle, middle, new Vector2((cardW / 2f) - 44f, top + 40f), 52f, SGameCanvas.CardBody, SGameCanvas.Ink);
        SGameCanvas.Text(scene, panel, "Text_Rule", RuleLine, 20f, SGameCanvas.Ink, middle, middle, new Vector2(0f, top + 90f), new Vector2(cardW - 60f, 30f));

        float tableW = 0f;
        foreach (float w in ColumnWidths)
        {
            tableW += w;
        }

        float y = top + 130f;
        for (int r = 0; r < Controls.Count; r++)
        {
            GameObject row = SGameCanvas.Place(scene, panel, "Row_" + r.ToString(CultureInfo.InvariantCulture), middle, middle, new Vector2(0f, y + (RowHeight / 2f)), new Vector2(tableW, RowHeight));
            float x = 0f;
            for (int c = 0; c < ColumnWidths.Length; c++)
            {
                Color32 ink = r == 0 || c == 0 ? SGameCanvas.Ink : SGameCanvas.SoftInk;
                GameObject cell = SGameCanvas.Text(scene, row, CellName(c), Controls[r][c], 19f, ink, Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(ColumnWidths[c] - 10f, RowHeight));
                cell.GetComponent<UIText>()!.Align = TextAlign.Left;
                x += ColumnWidths[c];
            }

            y += RowHeight;
        }

        SGameCanvas.Text(scene, panel, "Text_HintLine", HintLine, 19f, SGameCanvas.SoftInk, middle, middle, new Vector2(0f, y + 30f), new Vector2(cardW - 60f, 30f));
        SGameCanvas.Text(scene, panel, "Text_Switches", SwitchesLine, 19f, SGameCanvas.SoftInk, middle, middle, new Vector2(0f, y + 64f), new Vector2(cardW - 60f, 30f));
        panel.SetActive(false);
    }

    /// <summary>Name of a table cell's text by its column.</summary>
    public static string CellName(int column) => column switch
    {
        0 => "Text_What",
        1 => "Text_Mouse",
        2 => "Text_Keys",
        _ => "Text_Pad",
    };

    protected override void UI_Awake()
    {
        Instance = this;
        _canvas = GameObject.GetComponent<Canvas>();
        _rootPanel = Required(GameObject, PanelName);
        _buttonClose = Required(_rootPanel, SGameCanvas.ButtonCloseName);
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
        _buttonClose?.GetComponent<UIButton>()?.AddListener(OnClickButtonClose);
        if (GameObject.Find(SGameCanvas.SettingsPanelName + "/" + SGameCanvas.ButtonHelpName)?.GetComponent<UIButton>() is { } help)
        {
            help.AddListener(Open);
        }
    }

    /// <summary>Opens the card over whatever is on screen.</summary>
    public void Open()
    {
        if (isOpen || _rootPanel is null)
        {
            return;
        }

        Log.Info("SUIHelpPanel -> Open");
        PlayClick();
        SGameManager? game = SGameManager.InstanceOrNull;
        _resumePlay = game is { acceptsStroke: true };
        if (_resumePlay)
        {
            game!.OnOpenPanelOverBoard();
        }

        _focusBefore = _canvas?.Focused;
        CoverPanels();
        _rootPanel.SetActive(true);
        // No ring until the player asks for one (Tab): Esc, F1 and the pad's B close the card.
        if (_canvas is not null)
        {
            _canvas.Focused = null;
        }
    }

    /// <summary>Closes the card; play goes on if it was going on when the card opened.</summary>
    public void OnClickButtonClose()
    {
        if (!isOpen)
        {
            return;
        }

        Log.Info("SUIHelpPanel -> onClickButtonClose");
        PlayClick();
        _rootPanel?.SetActive(false);
        for (int i = 0; i < _covered.Count; i++)
        {
            _covered[i].SetActive(true);
        }

        _covered.Clear();
        if (_canvas is not null)
        {
            _canvas.Focused = _focusBefore;
        }

        if (_resumePlay)
        {
            _resumePlay = false;
            SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_GAME);
        }
    }

    // Everything under the card but the tip, which waits hidden by itself while the card is open,
    // and the tooltip, which the card's own buttons use.
    private void CoverPanels()
    {
        _covered.Clear();
        IReadOnlyList<GameObject> panels = GameObject.Children;
        for (int i = 0; i < panels.Count; i++)
        {
            GameObject panel = panels[i];
            if (panel.ActiveSelf && !ReferenceEquals(panel, _rootPanel) && panel.Name.StartsWith("Panel_", StringComparison.Ordinal)
                && panel.Name != SGameCanvas.TipPanelName && panel.Name != SUITooltip.PanelName)
            {
                _covered.Add(panel);
                panel.SetActive(false);
            }
        }
    }

    private static void PlayClick() => SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
}
