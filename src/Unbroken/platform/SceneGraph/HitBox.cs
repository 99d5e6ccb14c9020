using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// The touchable area of an object: a rectangle centred on the object's world position (plus
/// <see cref="Offset"/>). The object's world scale multiplies it, so a scaled object's touch area
/// follows its look.
/// </summary>
public sealed class HitBox
{
    /// <summary>Creates a hit box of the given size in world units.</summary>
    public HitBox(Vector2 size)
    {
        Size = size;
    }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Shift of the box centre from the object's position, in world units at scale 1.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True when the world point lies inside the box of an object at that place and scale.</summary>
    public bool Contains(Vector3 objectPosition, float worldScale, Vector2 worldPoint)
    {
        Vector2 half = Size * (0.5f * MathF.Abs(worldScale));
        float cx = objectPosition.X + Offset.X * worldScale;
        float cy = objectPosition.Y + Offset.Y * worldScale;
        return worldPoint.X >= cx - half.X && worldPoint.X <= cx + half.X
            && worldPoint.Y >= cy - half.Y && worldPoint.Y <= cy + half.Y;
    }
}
