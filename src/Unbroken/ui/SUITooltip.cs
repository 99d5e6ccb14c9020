using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The tooltip of a button with a key: "Hint (H)" under the button the mouse is over, or, with
/// the mouse elsewhere, under the one the focus ring is on. Above the button where there is no
/// room under it, and always inside the window.
/// </summary>
public sealed class SUITooltip : SUIObjectBase
{
    public const string PanelName = "Tooltip";
    public const string TextName = "Text_Tooltip";

    private const float FontSize = 18f;
    private const float SmallestFontPixels = 13f;
    private const float Gap = 14f;
    private const float Edge = 6f;

    private static readonly Color32 Body = new(16, 20, 28, 225);

    private Canvas? _canvas;
    private SUIKeyControl? _keys;
    private UIText? _text;
    private UIRect? _rect;

    /// <summary>Builds the tooltip's pill under the canvas, hidden; it is drawn over everything.</summary>
    internal static void Build(Scene scene, GameObject canvas)
    {
        GameObject panel = SGameCanvas.Place(scene, canvas, PanelName, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 32f));
        SGameCanvas.Image(panel, SGameCanvas.PanelVisual, Body).BlocksPointer = false;
        GameObject text = scene.CreateObject(TextName, panel);
        text.AddComponent<UIRect>().FillParent();
        UIText label = text.AddComponent<UIText>();
        label.FontSize = FontSize;
        label.Color = Color32.White;
        panel.SetActive(false);
    }

    protected override void UI_Awake()
    {
        _canvas = GameObject.GetComponent<Canvas>();
        _rootPanel = Required(GameObject, PanelName);
        _rect = _rootPanel.GetComponent<UIRect>();
        _text = Required(_rootPanel, TextName).GetComponent<UIText>();
    }

    protected override void UI_Update()
    {
        _keys ??= GameObject.GetComponent<SUIKeyControl>();
        UIButton? target = Engine.Input.HoveredButton ?? _canvas?.Focused;
        string? tip = target is { GameObject.ActiveInHierarchy: true } && _keys is not null ? _keys.TooltipOf(target.GameObject) : null;
        if (tip is null || _rootPanel is null || _text is null || _rect is null || _canvas is null)
        {
            if (_rootPanel is { ActiveSelf: true })
            {
                _rootPanel.SetActive(false);
            }

            return;
        }

        // Laid out in canvas units from the button's place on the screen.
        float scale = _canvas.ScaleFactor;
        ScreenRect button = target!.GetScreenRect();
        float cw = Engine.ScreenWidth / scale;
        float ch = Engine.ScreenHeight / scale;
        // Never smaller on the screen than a size that reads.
        float font = Math.Max(FontSize, SmallestFontPixels / scale);
        float height = font * 1.75f;
        float width = (tip.Length * font * 0.56f) + (font * 1.4f);
        float x = ((button.X + (button.Width * 0.5f)) / scale) - (width * 0.5f);
        x = Math.Clamp(x, Edge, Math.Max(Edge, cw - width - Edge));
        float y = ((button.Y + button.Height) / scale) + Gap;
        if (y + height > ch - Edge)
        {
            y = (button.Y / scale) - Gap - height;
        }

        _text.Text = tip;
        _text.FontSize = font;
        _rect.Offset = new Vector2(x, y);
        _rect.Size = new Vector2(width, height);
        if (!_rootPanel.ActiveSelf)
        {
            _rootPanel.SetActive(true);
        }
    }
}
