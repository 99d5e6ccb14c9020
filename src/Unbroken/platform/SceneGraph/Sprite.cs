using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// A tinted quad drawn at its object's world position. Visuals are white-and-grey art in the
/// atlas, so the tint gives the colour; the renderer draws shown sprites depth-first in scene
/// order, sorted stably by <see cref="Order"/>.
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite of the named atlas visual.</summary>
    public Sprite(string visualId, Vector2 size, int order = 0)
    {
        VisualId = visualId;
        Size = size;
        Order = order;
    }

    /// <summary>Name of the atlas visual, e.g. "btBlock_Normal".</summary>
    public string VisualId { get; set; }

    /// <summary>Colour multiplied into the art; its alpha is the fade.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Draw layer: higher layers are drawn later, over lower ones.</summary>
    public int Order { get; set; }

    /// <summary>A second visual drawn over this one with the same size and tint (a small mark), or null.</summary>
    public string? OverlayId { get; set; }

    /// <summary>Size in world units at scale 1; the object's world scale multiplies it.</summary>
    public Vector2 Size { get; set; }
}
