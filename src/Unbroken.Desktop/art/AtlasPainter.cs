using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Paints all of the game's art once, after the window opens. Shapes are drawn large and hard
/// edged into a render target and smoothed by the mipmaps, because raylib's shapes have no
/// anti-aliasing of their own and render targets get no MSAA.
/// </summary>
internal static class AtlasPainter
{
    /// <summary>Paints the art and uploads it: the atlas as the game draws it.</summary>
    internal static Atlas Build()
    {
        using AtlasPixels pixels = Paint();
        return new Atlas(pixels.Upload(), AtlasLayout.Regions());
    }

    /// <summary>
    /// Paints the art on the graphics card and reads it back with its mip chain made on the CPU,
    /// so the same pixels can be uploaded now and saved for the next start.
    /// </summary>
    internal static unsafe AtlasPixels Paint()
    {
        RenderTexture2D target = LoadColourTarget(AtlasLayout.Width, AtlasLayout.Height);
        UprightCanvas.Begin(target);

        IReadOnlyList<string> ids = AtlasLayout.SquareIds;
        for (int i = 0; i < ids.Count; i++)
        {
            string id = ids[i];
            Rectangle cell = AtlasLayout.CellRect(i);
            At(cell);
            if (id.StartsWith("btBlock_", StringComparison.Ordinal))
            {
                BlockArt.Paint(id, cell);
            }
            else if (id == AtlasLayout.Hint)
            {
                HintArt.Paint();
            }
            else if (id is AtlasLayout.GroupMark2 or AtlasLayout.GroupMark3)
            {
                BlockArt.GroupMark(id == AtlasLayout.GroupMark2 ? 2 : 3);
            }
            else if (id.StartsWith("ghost_", StringComparison.Ordinal))
            {
                GhostArt.Paint(id);
            }
            else if (id == AtlasLayout.Background)
            {
                Solid(cell.Width, cell.Height);
            }
            else
            {
                IconArt.Paint(id);
            }

            Rlgl.PopMatrix();
        }

        At(AtlasLayout.ProgressBackRect);
        IconArt.Pill(AtlasLayout.BarWidth, AtlasLayout.BarHeight);
        Rlgl.PopMatrix();
        At(AtlasLayout.ProgressFillRect);
        IconArt.Pill(AtlasLayout.BarWidth, AtlasLayout.BarHeight);
        Rlgl.PopMatrix();
        At(AtlasLayout.WhiteRect);
        Solid(AtlasLayout.WhiteSize, AtlasLayout.WhiteSize);
        Rlgl.PopMatrix();

        UprightCanvas.End();

        // The target was only needed for painting: the pixels live on in memory of our own.
        Image painted = Raylib.LoadImageFromTexture(target.Texture);
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.UnloadTexture(target.Texture);
        try
        {
            var rgba = new ReadOnlySpan<byte>(painted.Data, painted.Width * painted.Height * 4);
            return AtlasPixels.FromRgba(rgba, painted.Width, painted.Height);
        }
        finally
        {
            Raylib.UnloadImage(painted);
        }
    }

    /// <summary>
    /// A render target with a colour texture only: flat 2D art needs no depth buffer, and leaving
    /// it out saves allocating and clearing one as large as the atlas.
    /// </summary>
    internal static RenderTexture2D LoadColourTarget(int width, int height)
    {
        return TryLoadColourTarget(width, height, out RenderTexture2D target)
            ? target
            : throw new InvalidOperationException("The graphics driver could not draw into the art atlas.");
    }

    /// <summary>As <see cref="LoadColourTarget"/>, but false (and nothing left behind) when the driver refuses.</summary>
    internal static unsafe bool TryLoadColourTarget(int width, int height, out RenderTexture2D target)
    {
        target = default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
            return false;
        }

        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D
            {
                Id = texture,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            },
        };
        return true;
    }

    /// <summary>Moves the origin to a region's top-left corner; the caller pops the matrix.</summary>
    private static void At(Rectangle region)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(region.X, region.Y, 0f);
    }

    /// <summary>White over the region and its margin, so filtering never softens its edges.</summary>
    private static void Solid(float width, float height)
    {
        const float m = AtlasLayout.Margin;
        Pen.Rect(-m, -m, width + 2f * m, height + 2f * m, Shade.Lit);
    }

    /// <summary>
    /// The window icon: a small green board on the first run's claret with the white stroke
    /// passing through it. Drawn on the CPU, large, then scaled down for smooth edges.
    /// </summary>
    internal static Image BuildWindowIcon() => BuildIcon(64, 1);

    /// <summary>
    /// The game's icon at <paramref name="size"/> pixels square, drawn at 256 times
    /// <paramref name="detail"/> and scaled down: the packaged icon files come from the same
    /// drawing as the window icon, only drawn larger so the biggest sizes stay sharp.
    /// </summary>
    internal static Image BuildIcon(int size, int detail)
    {
        int k = detail;
        int big = 256 * k;
        Image image = Raylib.GenImageColor(big, big, new Color(0, 0, 0, 0));
        var claret = new Color(50, 13, 46, 255);
        var green = new Color(69, 138, 133, 255);
        var dark = new Color(41, 83, 80, 255);
        var white = new Color(255, 255, 255, 255);

        CpuRoundRect(ref image, 8 * k, 8 * k, 240 * k, 240 * k, 48 * k, claret);
        const int block = 96;
        const int gap = 12;
        const int origin = 128 - block - gap / 2;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                bool covered = !(row == 1 && col == 1);
                CpuRoundRect(ref image, (origin + col * (block + gap)) * k, (origin + row * (block + gap)) * k, block * k, block * k, 18 * k, covered ? dark : green);
            }
        }

        // The stroke: bottom-left, up, across the top, and down to the right.
        int c0 = (origin + block / 2) * k;
        int c1 = (origin + block + gap + block / 2) * k;
        int half = 16 * k;
        Raylib.ImageDrawRectangle(ref image, c0 - half, c0, 2 * half, c1 - c0, white);
        Raylib.ImageDrawRectangle(ref image, c0, c0 - half, c1 - c0, 2 * half, white);
        Raylib.ImageDrawCircle(ref image, c0, c0, half, white);
        Raylib.ImageDrawCircle(ref image, c0, c1, half, white);
        Raylib.ImageDrawCircle(ref image, c1, c0, half + 6 * k, white);
        if (size != big)
        {
            Raylib.ImageResize(ref image, size, size);
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private static void CpuRoundRect(ref Image image, int x, int y, int w, int h, int r, Color c)
    {
        Raylib.ImageDrawRectangle(ref image, x + r, y, w - 2 * r, h, c);
        Raylib.ImageDrawRectangle(ref image, x, y + r, w, h - 2 * r, c);
        Raylib.ImageDrawCircle(ref image, x + r, y + r, r, c);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + r, r, c);
        Raylib.ImageDrawCircle(ref image, x + r, y + h - r - 1, r, c);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + h - r - 1, r, c);
    }
}
