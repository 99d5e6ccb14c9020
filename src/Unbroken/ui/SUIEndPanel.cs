using System.Numerics;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The end card, after the last mission is passed and its pass panel's Continue pressed: the
/// game's name and version, thanks, and what the game is built with and under which licences.
/// Its button (or Enter, Space, Esc, the pad's A or B) goes on, and play wraps to the first
/// mission as it always does after the last.
/// </summary>
public sealed class SUIEndPanel : SUIObjectBase
{
    public const string PanelName = "Panel_End";
    public const string ButtonContinueName = "Button_Continue";
    public const string ThanksLine = "Thank you for playing all eighty missions.";
    public const string BuiltWithLine = "Built with";

    /// <summary>What the game is built with, and the licence of each.</summary>
    public static IReadOnlyList<string> Components { get; } = Array.AsReadOnly(new[]
    {
        "Unbroken: MIT licence",
        ".NET and its libraries, System.CommandLine: MIT licence",
        "Raylib-cs, raylib 5.5 with GLFW: zlib licence; miniaudio: MIT-0",
        "DejaVu Sans: Bitstream Vera licence",
        "In full: LICENSE and THIRD-PARTY-NOTICES.txt, with the game",
    });

    private Action? _then;
    private Canvas? _canvas;

    /// <summary>The end card of the running game, or null.</summary>
    public static SUIEndPanel? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    // One per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SUIEndPanel> InstanceSlot = new();

    /// <summary>"Version 1.0.0": the build's version, as the game's log and command line give it.</summary>
    public static string VersionLine { get; } = "Version " + BuildVersion.Number;

    /// <summary>True while the card is on screen.</summary>
    public bool isOpen => _rootPanel is { ActiveInHierarchy: true };

    internal static void Build(Scene scene, GameObject canvas)
    {
        Vector2 middle = new(0.5f, 0.5f);
        GameObject panel = scene.CreateObject(PanelName, canvas);
        panel.AddComponent<UIRect>().FillParent();
        GameObject backdrop = scene.CreateObject("Image_Backdrop", panel);
        backdrop.AddComponent<UIRect>().FillParent();
        SGameCanvas.Image(backdrop, SGameCanvas.WhiteVisual, SGameCanvas.Backdrop);

        const float cardW = 660f;
        const float cardH = 560f;
        GameObject card = SGameCanvas.Place(scene, panel, "Image_Card", middle, middle, Vector2.Zero, new Vector2(cardW, cardH));
        SGameCanvas.Image(card, SGameCanvas.PanelVisual, SGameCanvas.Card);

        float y = -cardH / 2f;
        SGameCanvas.Text(scene, panel, "Text_Title", "Unbroken", 48f, SGameCanvas.Ink, middle, middle, new Vector2(0f, y + 56f), new Vector2(400f, 60f));
        SGameCanvas.Text(scene, panel, "Text_Version", VersionLine, 20f, SGameCanvas.SoftInk, middle, middle, new Vector2(0f, y + 100f), new Vector2(300f, 28f));
        SGameCanvas.Text(scene, panel, "Text_Thanks", ThanksLine, 24f, SGameCanvas.Ink, middle, middle, new Vector2(0f, y + 150f), new Vector2(cardW - 60f, 34f));
        SGameCanvas.Text(scene, panel, "Text_BuiltWith", BuiltWithLine, 20f, SGameCanvas.Ink, middle, middle, new Vector2(0f, y + 206f), new Vector2(300f, 28f));
        for (int i = 0; i < Components.Count; i++)
        {
            SGameCanvas.Text(scene, panel, "Text_Component_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Components[i], 18f,
                SGameCanvas.SoftInk, middle, middle, new Vector2(0f, y + 240f + (i * 30f)), new Vector2(cardW - 60f, 28f));
        }

        SGameCanvas.IconButton(scene, panel, ButtonContinueName, "ui_continue", middle, middle, new Vector2(0f, (cardH / 2f) - 64f), 76f, SGameCanvas.Accent, Color32.White);
        panel.SetActive(false);
    }

    protected override void UI_Awake()
    {
        Instance = this;
        _canvas = GameObject.GetComponent<Canvas>();
        _rootPanel = Required(GameObject, PanelName);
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
        Required(_rootPanel, ButtonContinueName).GetComponent<UIButton>()?.AddListener(OnClickButtonContinue);
    }

    /// <summary>Shows the card; <paramref name="then"/> runs when the player goes on.</summary>
    public void Show(Action then)
    {
        Log.Info("SUIEndPanel -> Show");
        _then = then;
        _rootPanel?.SetActive(true);
        if (_canvas is not null)
        {
            _canvas.Focused = null;
        }
    }

    public void OnClickButtonContinue()
    {
        if (!isOpen)
        {
            return;
        }

        Log.Info("SUIEndPanel -> onClickButtonContinue");
        SAudioManager.instance?.Play(SGameCanvas.ClickSoundName, Vector3.Zero);
        _rootPanel?.SetActive(false);
        Action? then = _then;
        _then = null;
        then?.Invoke();
    }
}
