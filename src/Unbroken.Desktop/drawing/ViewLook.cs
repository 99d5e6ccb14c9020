using System.Numerics;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The look-only shift, scale and tint an object gets from itself and its ancestors. For canvas
/// objects the scale is taken about the centre of the nearest object that sets one, so a button
/// that grows in grows about its own middle with its icon, and the shift is in screen pixels.
/// </summary>
internal readonly struct ViewLook
{
    private ViewLook(Vector2 offset, float scale, Color32 tint, Vector2 pivot)
    {
        Offset = offset;
        Scale = scale;
        Tint = tint;
        Pivot = pivot;
    }

    public Vector2 Offset { get; }

    public float Scale { get; }

    public Color32 Tint { get; }

    public Vector2 Pivot { get; }

    public bool IsPlain => Scale == 1f && Offset == Vector2.Zero && Tint == Color32.White;

    public static ViewLook Of(GameObject obj)
    {
        Vector2 offset = Vector2.Zero;
        float scale = 1f;
        Color32 tint = Color32.White;
        GameObject? pivotObject = null;
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            offset += o.ViewOffset;
            if (o.ViewScale != 1f)
            {
                scale *= o.ViewScale;
                pivotObject ??= o;
            }

            if (o.ViewTint != Color32.White)
            {
                tint = tint.Multiply(o.ViewTint);
            }
        }

        Vector2 pivot = Vector2.Zero;
        if (pivotObject?.GetComponent<UIRect>() is { } rect)
        {
            ScreenRect r = rect.GetScreenRect();
            pivot = r.Center;
            offset *= rect.ScaleFactor;
        }
        else if (obj.GetComponent<UIRect>() is { } own)
        {
            offset *= own.ScaleFactor;
        }

        return new ViewLook(offset, scale, tint, pivot);
    }

    /// <summary>A screen rectangle scaled about the pivot and shifted.</summary>
    public Rectangle Apply(Rectangle r) => new(
        Pivot.X + ((r.X - Pivot.X) * Scale) + Offset.X,
        Pivot.Y + ((r.Y - Pivot.Y) * Scale) + Offset.Y,
        r.Width * Scale,
        r.Height * Scale);
}
