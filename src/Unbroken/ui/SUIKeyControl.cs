using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.UI;

/// <summary>
/// The keyboard and the gamepad in the game. Every key that stands for a button clicks that
/// button (same listeners, same click sound as the mouse) while the button is shown; the
/// direction keys, Backspace and R play the stroke through the keyboard finger; Tab and Shift+Tab
/// move a focus ring over the shown buttons (in the settings panel, so can Up and Down, the only
/// way a gamepad has), and Enter or Space presses the focused one.
/// </summary>
/// <remarks>
/// Runs in the frame hooks, after the engine has turned this frame's key events into flags. The
/// bindings below are matched in order and the first whose button is shown takes the key, so one
/// key can mean different buttons in different panels (Esc opens the settings from the board and
/// closes them again) and falls through to the board when no panel claims it.
/// </remarks>
public sealed class SUIKeyControl : SUIObjectBase
{
    private const string SettingsPanel = SGameCanvas.SettingsPanelName + "/";
    private const string GamePanel = SGameCanvas.GamePanelName + "/";
    private const string PassPanel = SGameCanvas.PassMissionPanelName + "/";
    private const string MissionsPanel = SGameCanvas.MissionsPanelName + "/";
    private const string HelpPanel = SUIHelpPanel.PanelName + "/";
    private const string EndPanel = SUIEndPanel.PanelName + "/";

    /// <summary>Path under the canvas of the hint button the H key and the pad's X press.</summary>
    public const string ButtonHintPath = GamePanel + "Button_Hint";

    // Each button's key, and the name its tooltip gives it (the first binding of a button with a
    // key and a name makes its tooltip, e.g. "Hint (H)").
    private static readonly Binding[] Bindings =
    [
        new(HelpPanel + SGameCanvas.ButtonCloseName, Key.Escape, PadButton.B, Tip: "Close"),
        new(HelpPanel + SGameCanvas.ButtonCloseName, Key.F1, null),
        new(SettingsPanel + SGameCanvas.ButtonHelpName, Key.F1, null, Tip: "Help"),
        new(EndPanel + SUIEndPanel.ButtonContinueName, Key.Enter, PadButton.A, Tip: "Continue"),
        new(EndPanel + SUIEndPanel.ButtonContinueName, Key.Space, PadButton.B),
        new(EndPanel + SUIEndPanel.ButtonContinueName, Key.Escape, null),
        new(MissionsPanel + SGameCanvas.ButtonCloseName, Key.Escape, PadButton.B, Tip: "Close"),
        new(GamePanel + SGameCanvas.ButtonMissionsName, Key.L, PadButton.Back, Tip: "Missions"),
        new(SettingsPanel + SGameCanvas.ButtonCloseName, Key.Escape, PadButton.Start, Tip: "Close"),
        new(SettingsPanel + SGameCanvas.ButtonCloseName, null, PadButton.B),
        new(SettingsPanel + SGameCanvas.ButtonLeftName, Key.Left, PadButton.Left, Repeats: true, Tip: "Previous mission"),
        new(SettingsPanel + SGameCanvas.ButtonRightName, Key.Right, PadButton.Right, Repeats: true, Tip: "Next mission"),
        new(SettingsPanel + SGameCanvas.ButtonMusicName, Key.M, null, Tip: "Music"),
        new(SettingsPanel + SGameCanvas.ButtonSoundName, Key.S, null, Tip: "Sound"),
        new(GamePanel + SGameCanvas.ButtonSettingsName, Key.Escape, PadButton.Start, Tip: "Settings"),
        new(ButtonHintPath, Key.H, PadButton.X, Tip: "Hint"),
        new(PassPanel + SGameCanvas.ButtonPassMissionName, Key.Enter, PadButton.A, Tip: "Continue"),
        new(PassPanel + SGameCanvas.ButtonPassMissionName, Key.Space, null),
    ];

    // The binding of the hint button, which the right mouse button presses as well.
    private static readonly int HintBinding = Array.FindIndex(Bindings, b => b.Path == ButtonHintPath);

    // Tooltips by button, made on the first question.
    private Dictionary<GameObject, string>? _tooltips;

    private readonly List<UIButton> _ring = new(16);
    private GameObject? _settingsPanel;
    private GameObject?[] _buttons = [];
    private Canvas? _canvas;
    private SKeyboardFinger? _finger;

    protected override void UI_Awake()
    {
        _rootPanel = GameObject;
        _canvas = GameObject.GetComponent<Canvas>();
        _buttons = new GameObject?[Bindings.Length];
    }

    protected override void UI_Update()
    {
        KeyInput keys = Engine.Keys;
        PadInput pad = Engine.Pad;

        // A stroke that covered the board passes before a key can open a panel over it and end
        // the stroke unpassed; the keys then act on the passed board.
        if (keys.AnyPressed || pad.AnyPressed)
        {
            SGameManager.InstanceOrNull?.TryPassCoveredBoard();
        }

        // The help card stands over everything: only its own keys act while it is open.
        bool help = SUIHelpPanel.Instance is { isOpen: true };
        if (keys.WasPressed(Key.Tab))
        {
            MoveFocus(keys.IsDown(Key.Shift) ? -1 : 1);
        }
        else if (!help && SUIMissionsPanel.Instance is { isOpen: true } map)
        {
            MoveOverMap(map, keys, pad);
        }
        else if (!help && IsSettingsOpen())
        {
            // A pad has no Tab: in the settings the up and down ways move the ring instead.
            if (keys.WasPressedOrRepeated(Key.Up) || pad.WasPressedOrRepeated(PadButton.Up))
            {
                MoveFocus(-1);
            }
            else if (keys.WasPressedOrRepeated(Key.Down) || pad.WasPressedOrRepeated(PadButton.Down))
            {
                MoveFocus(1);
            }
        }

        // The right mouse button is the hint's too: the left one may be holding the stroke, and
        // the stroke goes on.
        if (Engine.Input.SecondaryPressedThisFrame && HintButton() is { } hint)
        {
            Press(hint);
        }

        if ((keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || pad.WasPressed(PadButton.A))
            && _canvas?.Focused is { } focused)
        {
            Press(focused);
            return;
        }

        for (int i = 0; i < Bindings.Length; i++)
        {
            ref readonly Binding b = ref Bindings[i];
            bool hit = b.Repeats
                ? (b.Key is Key k && keys.WasPressedOrRepeated(k)) || (b.Pad is PadButton p && pad.WasPressedOrRepeated(p))
                : (b.Key is Key k2 && keys.WasPressed(k2)) || (b.Pad is PadButton p2 && pad.WasPressed(p2));
            if (hit && (!help || b.Path.StartsWith(HelpPanel, StringComparison.Ordinal)) && ShownButton(i) is { } button)
            {
                Press(button);
                return;
            }
        }

        if (help)
        {
            return;
        }

        if (keys.WasPressed(Key.F1) && SUIHelpPanel.Instance is { } card)
        {
            card.Open();
            return;
        }

        PlayStroke(keys, pad);
    }

    private void PlayStroke(KeyInput keys, PadInput pad)
    {
        if (SGameManager.InstanceOrNull is not { acceptsStroke: true })
        {
            return;
        }

        SKeyboardFinger? finger = _finger ??= Scene.FindComponent<SKeyboardFinger>();
        if (finger is null)
        {
            return;
        }

        if (keys.WasPressed(Key.R) || pad.WasPressed(PadButton.Y))
        {
            finger.Lift();
            SGameManager.Instance.OnStartOver();
            return;
        }

        if (keys.WasPressedOrRepeated(Key.Backspace) || pad.WasPressedOrRepeated(PadButton.B))
        {
            finger.Ask(SKeyboardFinger.Move.Back);
        }

        if (keys.WasPressedOrRepeated(Key.Up) || keys.WasPressedOrRepeated(Key.W) || pad.WasPressedOrRepeated(PadButton.Up))
        {
            finger.Ask(SKeyboardFinger.Move.Up);
        }

        if (keys.WasPressedOrRepeated(Key.Down) || keys.WasPressedOrRepeated(Key.S) || pad.WasPressedOrRepeated(PadButton.Down))
        {
            finger.Ask(SKeyboardFinger.Move.Down);
        }

        if (keys.WasPressedOrRepeated(Key.Left) || keys.WasPressedOrRepeated(Key.A) || pad.WasPressedOrRepeated(PadButton.Left))
        {
            finger.Ask(SKeyboardFinger.Move.Left);
        }

        if (keys.WasPressedOrRepeated(Key.Right) || keys.WasPressedOrRepeated(Key.D) || pad.WasPressedOrRepeated(PadButton.Right))
        {
            finger.Ask(SKeyboardFinger.Move.Right);
        }
    }

    // The map's tiles: the arrows and the D-pad move the ring (rows are runs), the Page keys scroll.
    private static void MoveOverMap(SUIMissionsPanel map, KeyInput keys, PadInput pad)
    {
        if (keys.WasPressedOrRepeated(Key.Left) || keys.WasPressedOrRepeated(Key.A) || pad.WasPressedOrRepeated(PadButton.Left))
        {
            map.MoveFocus(-1, 0);
        }
        else if (keys.WasPressedOrRepeated(Key.Right) || keys.WasPressedOrRepeated(Key.D) || pad.WasPressedOrRepeated(PadButton.Right))
        {
            map.MoveFocus(1, 0);
        }
        else if (keys.WasPressedOrRepeated(Key.Up) || keys.WasPressedOrRepeated(Key.W) || pad.WasPressedOrRepeated(PadButton.Up))
        {
            map.MoveFocus(0, -1);
        }
        else if (keys.WasPressedOrRepeated(Key.Down) || keys.WasPressedOrRepeated(Key.S) || pad.WasPressedOrRepeated(PadButton.Down))
        {
            map.MoveFocus(0, 1);
        }
        else if (keys.WasPressedOrRepeated(Key.PageUp))
        {
            map.ScrollPage(-1);
        }
        else if (keys.WasPressedOrRepeated(Key.PageDown))
        {
            map.ScrollPage(1);
        }
    }

    /// <summary>The tooltip of a button that has a key, e.g. "Hint (H)"; null for one without.</summary>
    public string? TooltipOf(GameObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_tooltips is null)
        {
            _tooltips = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < Bindings.Length; i++)
            {
                ref readonly Binding b = ref Bindings[i];
                if (b.Tip is not null && b.Key is Key key && GameObject.Find(b.Path) is { } obj && !_tooltips.ContainsKey(obj))
                {
                    _tooltips[obj] = b.Tip + " (" + KeyLabel(key) + ")";
                }
            }
        }

        return _tooltips.TryGetValue(button, out string? tip) ? tip : null;
    }

    /// <summary>A key as a tooltip names it.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    private bool IsSettingsOpen()
    {
        _settingsPanel ??= GameObject.FindChild(SGameCanvas.SettingsPanelName);
        return _settingsPanel is { ActiveInHierarchy: true };
    }

    // A key press of a button is that button's click. A button that is shown but switched off
    // takes the key and does nothing, as it does with the mouse.
    private static void Press(UIButton button) => button.Click();

    private UIButton? HintButton() => ShownButton(HintBinding);

    private UIButton? ShownButton(int binding)
    {
        GameObject? obj = _buttons[binding];
        if (obj is null || obj.IsDestroyed)
        {
            // Looked up on the first press only: panels added later (a hint button) are found then.
            obj = GameObject.Find(Bindings[binding].Path);
            _buttons[binding] = obj;
        }

        return obj is { ActiveInHierarchy: true } && obj.GetComponent<UIButton>() is { } button ? button : null;
    }

    // The ring goes over every shown button in drawing order, whatever panel it belongs to.
    private void MoveFocus(int step)
    {
        if (_canvas is null)
        {
            return;
        }

        _ring.Clear();
        CollectButtons(SUIHelpPanel.Instance is { isOpen: true, rootPanel: { } card } ? card : GameObject, _ring);
        if (_ring.Count == 0)
        {
            _canvas.Focused = null;
            return;
        }

        int at = _canvas.Focused is { } current ? _ring.IndexOf(current) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _ring.Count - 1) : ((at + step) % _ring.Count + _ring.Count) % _ring.Count;
        _canvas.Focused = _ring[next];
    }

    private static void CollectButtons(GameObject parent, List<UIButton> into)
    {
        IReadOnlyList<GameObject> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!child.ActiveSelf || child.IsDestroyPending)
            {
                continue;
            }

            if (child.GetComponent<UIButton>() is { Interactable: true } button)
            {
                into.Add(button);
            }

            CollectButtons(child, into);
        }
    }

    private readonly record struct Binding(string Path, Key? Key, PadButton? Pad, bool Repeats = false, string? Tip = null);
}
