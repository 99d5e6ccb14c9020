using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// Lets the icon on a button's body follow the body's hover and press look: the renderer grows
/// the body a little under the pointer and pushes it in while pressed, and an icon that stayed
/// put would seem to float off it. Under the pointer the body also changes shade (a dark body
/// lights up, a light one deepens), since a few per cent of growth alone is easy to miss.
/// </summary>
public sealed class SUIButtonLook : Component
{
    /// <summary>Size change under the pointer and while pressed, as the body gets it.</summary>
    public const float HoverScale = 1.04f;
    public const float PressScale = 0.94f;
    public const float PressShade = 0.82f;

    private UIButton? _button;
    private UIRect? _rect;
    private UIImage? _image;
    private UIRect? _bodyRect;
    private Color32 _restTint;
    private UIImage? _body;
    private Color32 _bodyRest;
    private Color32 _bodyHover;
    private int _look;

    public override void Start()
    {
        _button = GameObject.Parent?.GetComponent<UIButton>();
        _bodyRect = GameObject.Parent?.GetComponent<UIRect>();
        _rect = GameObject.GetComponent<UIRect>();
        _image = GameObject.GetComponent<UIImage>();
        _restTint = _image?.Tint ?? Color32.White;
        _body = GameObject.Parent?.GetComponent<UIImage>();
        _bodyRest = _body?.Tint ?? Color32.White;
        _bodyHover = HoverShade(_bodyRest);
    }

    /// <summary>The body's shade under the pointer.</summary>
    public static Color32 HoverShade(Color32 c)
    {
        if (c.R + c.G + c.B > 384)
        {
            return new Color32((byte)(c.R * 0.93f), (byte)(c.G * 0.93f), (byte)(c.B * 0.93f), c.A);
        }

        static byte Lift(byte v) => (byte)(v + (255 - v) * 0.18f);
        return new Color32(Lift(c.R), Lift(c.G), Lift(c.B), (byte)Math.Min(255, c.A + 50));
    }

    public override void Update()
    {
        if (_button is null || _rect is null || _bodyRect is null || _image is null)
        {
            return;
        }

        int look = !_button.Interactable ? 0 : _button.IsPressed ? 2 : _button.IsHovered ? 1 : 0;
        if (look == _look)
        {
            return;
        }

        _look = look;
        float scale = look == 2 ? PressScale : look == 1 ? HoverScale : 1f;

        // The icon fills its body; a stretched rect adds Size to the body's span.
        Vector2 body = _bodyRect.Size;
        _rect.Size = body * (scale - 1f);
        if (_body is not null)
        {
            _body.Tint = look == 0 ? _bodyRest : _bodyHover;
        }

        Color32 t = _restTint;
        _image.Tint = look == 2
            ? new Color32((byte)(t.R * PressShade), (byte)(t.G * PressShade), (byte)(t.B * PressShade), t.A)
            : t;
    }
}
