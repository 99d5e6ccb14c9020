using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// Layout of a canvas object inside its parent's rectangle (the whole screen for a child of the
/// canvas), in canvas units with y down. <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are
/// fractions of the parent (0,0 top left, 1,1 bottom right); where they differ on an axis the
/// object stretches and <see cref="Size"/> is added to the stretched span. <see cref="Offset"/>
/// moves the <see cref="Pivot"/> point of the object from the anchor point.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The point of the object placed at the anchor (0,0 its top left, 1,1 its bottom right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Shift of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size in canvas units (added to the stretched span where the anchors differ).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Stretches the object over its whole parent.</summary>
    public void FillParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Offset = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The object's rectangle on the screen, in pixels.</summary>
    public ScreenRect GetScreenRect()
    {
        Canvas? canvas = FindCanvas(out ScreenRect parentRect);
        float scale = canvas?.ScaleFactor ?? 1f;
        Vector2 size = Size * scale;
        Vector2 offset = Offset * scale;
        float w = (AnchorMax.X - AnchorMin.X) * parentRect.Width + size.X;
        float h = (AnchorMax.Y - AnchorMin.Y) * parentRect.Height + size.Y;
        float minX = parentRect.X + AnchorMin.X * parentRect.Width;
        float maxX = parentRect.X + AnchorMax.X * parentRect.Width;
        float minY = parentRect.Y + AnchorMin.Y * parentRect.Height;
        float maxY = parentRect.Y + AnchorMax.Y * parentRect.Height;
        float refX = minX + (maxX - minX) * Pivot.X;
        float refY = minY + (maxY - minY) * Pivot.Y;
        return new ScreenRect(refX + offset.X - Pivot.X * w, refY + offset.Y - Pivot.Y * h, w, h);
    }

    /// <summary>Pixels per canvas unit of the canvas above this object (1 without one).</summary>
    public float ScaleFactor => FindCanvas(out _)?.ScaleFactor ?? 1f;

    private Canvas? FindCanvas(out ScreenRect parentRect)
    {
        for (GameObject? p = GameObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<UIRect>() is { } rect && p.GetComponent<Canvas>() == null)
            {
                parentRect = rect.GetScreenRect();
                return rect.FindCanvas(out _);
            }
            if (p.GetComponent<Canvas>() is { } canvas)
            {
                parentRect = canvas.ScreenRect;
                return canvas;
            }
        }
        Canvas? self = GameObject.GetComponent<Canvas>();
        parentRect = new ScreenRect(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);
        return self;
    }
}
