using System.Numerics;
using System.Text;
using Raylib_cs;
using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Draws the engine's scene with raylib: the shown world sprites through the main camera, back to
/// front in scene order, then the canvas over them. Runs every frame, so it allocates nothing:
/// the object lists are reused, atlas regions are cached by the visual id's string instance, and
/// texts are encoded into one reused buffer.
/// </summary>
internal sealed class SceneRenderer
{
    // A renamed visual should not grow the cache for ever; past this it simply starts again.
    private const int MaxCachedIds = 4096;

    private const string PanelId = "ui_panel";
    private const string ButtonId = "ui_button";

    private readonly Atlas _atlas;
    private readonly Font _font;
    private readonly List<GameObject> _sprites = new(512);
    private readonly List<GameObject> _canvas = new(256);
    private readonly Dictionary<string, RegionLookup> _regionCache = new(256, ReferenceEqualityComparer.Instance);
    private byte[] _textBuffer = new byte[256];

    public SceneRenderer(Atlas atlas, Font font)
    {
        _atlas = atlas;
        _font = font;
    }

    /// <summary>Colour the screen is cleared to before anything is drawn.</summary>
    public Color ClearColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>Draws one frame. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        Raylib.ClearBackground(ClearColor);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawWorld(engine);
        DrawCanvas(engine);
        Raylib.EndBlendMode();
    }

    /// <summary>The region of a visual, or false when the atlas has none of that name.</summary>
    public bool TryGetRegion(string visualId, out Rectangle region)
    {
        if (!_regionCache.TryGetValue(visualId, out RegionLookup lookup))
        {
            if (_regionCache.Count >= MaxCachedIds)
            {
                _regionCache.Clear();
            }

            lookup.Found = _atlas.Regions.TryGetValue(visualId, out lookup.Region);
            _regionCache[visualId] = lookup;
        }

        region = lookup.Region;
        return lookup.Found;
    }

    /// <summary>The tint as raylib wants it under premultiplied blending.</summary>
    internal static Color Premultiply(Color32 c)
    {
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    private void DrawWorld(Engine engine)
    {
        Camera? camera = engine.MainCamera;
        if (camera is null)
        {
            return;
        }

        engine.Scene.CollectSprites(_sprites);
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        for (int i = 0; i < _sprites.Count; i++)
        {
            GameObject obj = _sprites[i];
            Sprite sprite = obj.Sprite!;
            if (sprite.Tint.A == 0 || !TryGetRegion(sprite.VisualId, out Rectangle source))
            {
                continue;
            }

            var look = ViewLook.Of(obj);
            Color32 tint = look.IsPlain ? sprite.Tint : sprite.Tint.Multiply(look.Tint);
            if (tint.A == 0 || look.Scale <= 0f)
            {
                continue;
            }

            Vector3 screen = camera.WorldToScreen(obj.Position + new Vector3(look.Offset, 0f));
            float scale = obj.Scale * look.Scale * pixelsPerUnit;
            float w = sprite.Size.X * scale;
            float h = sprite.Size.Y * scale;
            if (tint.A == 255 && string.Equals(sprite.VisualId, AtlasLayout.Background, StringComparison.Ordinal)
                && CoversScreen(engine, screen, w, h))
            {
                // An opaque solid sprite over the whole screen hides everything under it, so
                // clearing to its colour draws the same picture; a software renderer would
                // otherwise sample and blend every pixel of the screen once more each frame.
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(new Color(tint.R, tint.G, tint.B, (byte)255));
                continue;
            }

            var dest = new Rectangle(screen.X, screen.Y, w, h);
            Raylib.DrawTexturePro(_atlas.Texture, source, dest, new Vector2(w * 0.5f, h * 0.5f), 0f, Premultiply(tint));
            if (sprite.OverlayId is { } overlay && TryGetRegion(overlay, out Rectangle mark))
            {
                Raylib.DrawTexturePro(_atlas.Texture, mark, dest, new Vector2(w * 0.5f, h * 0.5f), 0f, Premultiply(tint));
            }
        }
    }

    private static bool CoversScreen(Engine engine, Vector3 centre, float w, float h) =>
        centre.X - (w * 0.5f) <= 0f && centre.Y - (h * 0.5f) <= 0f
        && centre.X + (w * 0.5f) >= engine.ScreenWidth && centre.Y + (h * 0.5f) >= engine.ScreenHeight;

    private void DrawCanvas(Engine engine)
    {
        engine.Scene.CollectCanvas(_canvas);
        for (int i = 0; i < _canvas.Count; i++)
        {
            GameObject obj = _canvas[i];
            var look = ViewLook.Of(obj);
            if (look.Tint.A == 0 || look.Scale <= 0f)
            {
                continue;
            }

            UIImage? image = obj.GetComponent<UIImage>();
            if (image is not null)
            {
                DrawImage(image, obj.GetComponent<UIButton>(), look);
            }

            UIText? text = obj.GetComponent<UIText>();
            if (text is not null && text.Text.Length > 0 && text.Color.A > 0)
            {
                DrawText(text, obj.GetComponent<UIRect>(), look);
            }
        }

        if (engine.Scene.FindComponent<Canvas>() is { Focused: { } focused } canvas)
        {
            DrawFocusRing(focused.GetScreenRect(), canvas.ScaleFactor);
        }
    }

    // The keyboard's focus: a white ring with a dark edge a little outside the button, so it
    // reads over the dark play buttons, the light card and every mission colour alike.
    private static void DrawFocusRing(ScreenRect rect, float scale)
    {
        float gap = 6f * scale;
        float thick = MathF.Max(2f, 4f * scale);
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var edge = new Rectangle(ring.X - 1.5f, ring.Y - 1.5f, ring.Width + 3f, ring.Height + 3f);
        Raylib.DrawRectangleRoundedLinesEx(edge, 0.4f, 16, thick + 3f, new Color(16, 20, 28, 200));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.4f, 16, thick, new Color(255, 255, 255, 255));
    }

    private void DrawImage(UIImage image, UIButton? button, in ViewLook look)
    {
        if (image.FillAmount <= 0f || image.Tint.A == 0 || !TryGetRegion(image.VisualId, out Rectangle source))
        {
            return;
        }

        ScreenRect full = image.GameObject.GetComponent<UIRect>()?.GetScreenRect() ?? default;
        ScreenRect shown = image.GetFilledRect();
        if (shown.Width <= 0 || shown.Height <= 0 || full.Width <= 0 || full.Height <= 0)
        {
            return;
        }

        // The source is cut in the same proportion as the rectangle, so a partly filled image
        // shows part of the picture rather than a squeezed whole.
        float u0 = (shown.X - full.X) / full.Width;
        float v0 = (shown.Y - full.Y) / full.Height;
        var cut = new Rectangle(
            source.X + u0 * source.Width,
            source.Y + v0 * source.Height,
            source.Width * shown.Width / full.Width,
            source.Height * shown.Height / full.Height);
        var dest = new Rectangle(shown.X, shown.Y, shown.Width, shown.Height);

        Color32 tint = image.Tint;
        if (button is not null && button.Interactable)
        {
            ApplyFeedback(button, full, ref dest, ref tint);
        }

        if (!look.IsPlain)
        {
            dest = look.Apply(dest);
            tint = tint.Multiply(look.Tint);
        }

        if (image.FillAmount < 1f && image.FillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft)
        {
            DrawRoundEndedFill(source, dest, Premultiply(tint));
            return;
        }

        if (image.FillAmount >= 1f && IsNineSliced(image.VisualId)
            && (MathF.Abs(dest.Width - dest.Height) > 1f || dest.Width > source.Width || dest.Height > source.Height))
        {
            DrawNineSliced(source, dest, Premultiply(tint));
            return;
        }

        Raylib.DrawTexturePro(_atlas.Texture, cut, dest, Vector2.Zero, 0f, Premultiply(tint));
    }

    // A bar partly filled keeps the round ends of its art: the two ends are drawn whole at the
    // ends of the shown part and only the middle stretches, so the fill ends like its track.
    private void DrawRoundEndedFill(Rectangle source, Rectangle dest, Color tint)
    {
        float sourceCap = Math.Min(source.Height * 0.5f, source.Width * 0.5f);
        float cap = Math.Min(dest.Height * 0.5f, dest.Width * 0.5f);
        Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(source.X, source.Y, sourceCap, source.Height),
            new Rectangle(dest.X, dest.Y, cap, dest.Height), Vector2.Zero, 0f, tint);
        if (dest.Width > 2f * cap)
        {
            Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(source.X + sourceCap, source.Y, source.Width - 2f * sourceCap, source.Height),
                new Rectangle(dest.X + cap, dest.Y, dest.Width - 2f * cap, dest.Height), Vector2.Zero, 0f, tint);
        }

        Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(source.X + source.Width - sourceCap, source.Y, sourceCap, source.Height),
            new Rectangle(dest.X + dest.Width - cap, dest.Y, cap, dest.Height), Vector2.Zero, 0f, tint);
    }

    private static bool IsNineSliced(string visualId) =>
        visualId == PanelId || visualId == ButtonId;

    // Panels, long buttons and anything drawn larger than it was painted keep their corners round
    // and smooth: the corners are drawn as they would be on a square of the shorter side, never
    // magnified, and only the edges and the middle stretch.
    private void DrawNineSliced(Rectangle source, Rectangle dest, Color tint)
    {
        float sc = Math.Min(AtlasLayout.PanelCorner, Math.Min(source.Width, source.Height) * 0.5f);
        // The art is hard edged and smoothed by its mipmaps, so a corner is never drawn larger
        // than half its painted size.
        float dc = Math.Min(sc * Math.Min(dest.Width, dest.Height) / Math.Min(source.Width, source.Height), sc * 0.5f);
        dc = Math.Min(dc, Math.Min(dest.Width, dest.Height) * 0.5f);
        for (int row = 0; row < 3; row++)
        {
            Span(row, source.Y, source.Height, sc, dest.Y, dest.Height, dc, out float sy, out float sh, out float dy, out float dh);
            for (int col = 0; col < 3; col++)
            {
                Span(col, source.X, source.Width, sc, dest.X, dest.Width, dc, out float sx, out float sw, out float dx, out float dw);
                if (dw > 0f && dh > 0f)
                {
                    Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, tint);
                }
            }
        }
    }

    private static void Span(int part, float s0, float sLength, float sCorner, float d0, float dLength, float dCorner,
        out float s, out float sl, out float d, out float dl)
    {
        switch (part)
        {
            case 0:
                (s, sl, d, dl) = (s0, sCorner, d0, dCorner);
                break;
            case 1:
                (s, sl, d, dl) = (s0 + sCorner, sLength - 2f * sCorner, d0 + dCorner, dLength - 2f * dCorner);
                break;
            default:
                (s, sl, d, dl) = (s0 + sLength - sCorner, sCorner, d0 + dLength - dCorner, dCorner);
                break;
        }
    }

    // Pressed: a little smaller and darker, as if pushed in; hovered: a touch larger.
    private static void ApplyFeedback(UIButton button, ScreenRect full, ref Rectangle dest, ref Color32 tint)
    {
        float scale;
        if (button.IsPressed)
        {
            scale = 0.94f;
            tint = new Color32((byte)(tint.R * 0.82f), (byte)(tint.G * 0.82f), (byte)(tint.B * 0.82f), tint.A);
        }
        else if (button.IsHovered)
        {
            scale = 1.04f;
        }
        else
        {
            return;
        }

        Vector2 c = full.Center;
        dest = new Rectangle(
            c.X + (dest.X - c.X) * scale,
            c.Y + (dest.Y - c.Y) * scale,
            dest.Width * scale,
            dest.Height * scale);
    }

    private unsafe void DrawText(UIText text, UIRect? rect, in ViewLook look)
    {
        if (rect is null)
        {
            return;
        }

        ScreenRect r = rect.GetScreenRect();
        float size = text.FontSize * rect.ScaleFactor;
        if (!look.IsPlain)
        {
            Rectangle moved = look.Apply(new Rectangle(r.X, r.Y, r.Width, r.Height));
            r = new ScreenRect(moved.X, moved.Y, moved.Width, moved.Height);
            size *= look.Scale;
        }

        if (size < 1f)
        {
            return;
        }

        int needed = Encoding.UTF8.GetMaxByteCount(text.Text.Length) + 1;
        if (_textBuffer.Length < needed)
        {
            _textBuffer = new byte[Math.Max(needed, _textBuffer.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text.Text, _textBuffer);
        _textBuffer[length] = 0;
        float spacing = size / 20f;
        fixed (byte* utf8 = _textBuffer)
        {
            Vector2 measured = Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, spacing);
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - measured.X,
                _ => r.X + (r.Width - measured.X) * 0.5f,
            };
            float y = r.Y + (r.Height - measured.Y) * 0.5f;

            // Font textures carry straight alpha: draw them with ordinary blending.
            Raylib.EndBlendMode();
            Color32 c = look.IsPlain ? text.Color : text.Color.Multiply(look.Tint);
            Raylib.DrawTextEx(_font, (sbyte*)utf8, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, new Color(c.R, c.G, c.B, c.A));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
    }

    private struct RegionLookup
    {
        public bool Found;
        public Rectangle Region;
    }
}
