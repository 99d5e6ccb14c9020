using System.IO.MemoryMappedFiles;
using Raylib_cs;
using Unbroken.Desktop.Art;

namespace Unbroken.Desktop;

/// <summary>
/// The font for interface text: DejaVu Sans, shipped beside the game so that it looks the same on
/// every system, rendered large, mipmapped and trilinear, so it stays smooth at any size. Without
/// that file an installed sans font is used, and raylib's bitmap font when there is none.
/// </summary>
internal static class UiFont
{
    public const int BaseSize = 64;

    /// <summary>The last character the interface font holds: it has printable ASCII and Latin-1.</summary>
    public const int LastCodepoint = 255;

    /// <summary>The game's own font file, in <c>fonts/</c> beside the executable (a Mac bundle's <c>Resources/fonts/</c>).</summary>
    public const string ShippedName = "DejaVuSans.ttf";

    /// <summary>
    /// Finds the font file and renders its glyphs on a worker thread, which is most of the cost
    /// of the font: started first thing, it is ready by the time the window and the atlas are.
    /// </summary>
    public static Task<Glyphs?> Prepare() => Task.Run(Render);

    /// <summary>
    /// Finishes what <see cref="Prepare"/> began on the window's thread (the glyph texture); the
    /// bitmap font when no font file was found or it could not be read.
    /// </summary>
    public static unsafe Font Load(Task<Glyphs?> prepared, out bool owned)
    {
        owned = false;
        Glyphs? glyphs = prepared.GetAwaiter().GetResult();
        if (glyphs is { } g)
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = g.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)g.Data,
                Recs = (Rectangle*)g.Recs,
            };
            using (g.Texture)
            {
                font.Texture = g.Texture.Upload();
            }

            if (Raylib.IsFontValid(font))
            {
                owned = true;
                return font;
            }

            Raylib.UnloadFont(font);
        }

        Unbroken.Platform.Log.Warning("Desktop -> no TrueType font found; interface text uses the built-in bitmap font");
        return Raylib.GetFontDefault();
    }

    // Raylib's own padding between glyphs in the texture, as its font loading uses.
    internal const int GlyphPadding = 4;

    /// <summary>The interface font's file, once <see cref="Prepare"/> has found it; null when there is none.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Finds the interface font's file and keeps it in <see cref="FilePath"/>.</summary>
    internal static string? LocateFile(ISystemFonts? system = null) => FilePath = ShippedFile() ?? (system ?? ISystemFonts.Shared).Sans();

    /// <summary>The game's own font file; null when it is not where the game was installed.</summary>
    internal static string? ShippedFile()
    {
        string root = AppContext.BaseDirectory;
        foreach (string folder in (ReadOnlySpan<string>)[Path.Combine(root, "fonts"), Path.Combine(root, "..", "Resources", "fonts")])
        {
            string file = Path.Combine(folder, ShippedName);
            if (File.Exists(file))
            {
                return Path.GetFullPath(file);
            }
        }

        return null;
    }

    private static unsafe Glyphs? Render()
    {
        string? path = LocateFile();
        if (path is null)
        {
            return null;
        }

        // Printable ASCII and Latin-1, enough for every text the game shows.
        int[] codepoints = new int[LastCodepoint - 31];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        // The file is mapped rather than read: raylib reads only the outlines it renders, and
        // the start-up keeps no managed copy of the whole font beside the art.
        GlyphInfo* glyphs;
        try
        {
            long length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue)
            {
                return null;
            }

            using var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using MemoryMappedViewAccessor view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                fixed (int* points = codepoints)
                {
                    glyphs = Raylib.LoadFontData(start + view.PointerOffset, (int)length, BaseSize, points, codepoints.Length, FontType.Default);
                }
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (glyphs is null)
        {
            return null;
        }

        // The glyph sheet and its mipmaps are made here too, leaving the window's thread only the
        // upload.
        Rectangle* recs = null;
        Image sheet = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        AtlasPixels texture = SheetPixels(ref sheet, new ReadOnlySpan<Rectangle>(recs, codepoints.Length));
        Raylib.UnloadImage(sheet);
        return new Glyphs((nint)glyphs, codepoints.Length, (nint)recs, texture);
    }

    /// <summary>
    /// The texture chain of a glyph sheet raylib made: its pixels are white with the coverage in
    /// alpha, so the alpha alone is kept (a plain box filter is right for it), and only as tall
    /// as the glyphs reach, in a power of two: raylib makes the sheet square, and the glyphs of
    /// the interface font fill half of it. The glyphs keep their places, and text drawn at a
    /// quarter of the font's size or more reads the very same texels (the rows left out, and
    /// the clamped edge below, are empty down to that level).
    /// </summary>
    internal static unsafe AtlasPixels SheetPixels(ref Image sheet, ReadOnlySpan<Rectangle> recs)
    {
        if (sheet.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedGrayAlpha);
        }

        return SheetPixels(new ReadOnlySpan<byte>(sheet.Data, sheet.Width * sheet.Height * 2), sheet.Width, sheet.Height, recs);
    }

    /// <summary>The same from the sheet's grey and alpha bytes, top row first.</summary>
    internal static AtlasPixels SheetPixels(ReadOnlySpan<byte> greyAlpha, int width, int height, ReadOnlySpan<Rectangle> recs)
    {
        int rows = KeptRows(height, recs);
        var pixels = AtlasPixels.Allocate(width, rows, PixelFormat.UncompressedGrayscale);
        Span<byte> alpha = pixels.Bytes;
        for (int i = 0; i < width * rows; i++)
        {
            alpha[i] = greyAlpha[(2 * i) + 1];
        }

        MipChain.Fill(alpha, width, rows, pixels.Levels, 1);
        return pixels;
    }

    /// <summary>
    /// The rows of a sheet <paramref name="sheetHeight"/> tall that the glyphs at
    /// <paramref name="recs"/> need: the smallest power of two holding them and a quarter of the
    /// font's size of empty rows below (a texel of the level text that small samples).
    /// </summary>
    internal static int KeptRows(int sheetHeight, ReadOnlySpan<Rectangle> recs)
    {
        int bottom = 0;
        foreach (Rectangle rec in recs)
        {
            bottom = Math.Max(bottom, (int)MathF.Ceiling(rec.Y + rec.Height) + GlyphPadding);
        }

        int rows = 1;
        while (rows < bottom + (BaseSize / 4))
        {
            rows *= 2;
        }

        return Math.Min(rows, sheetHeight);
    }

    /// <summary>Glyphs rendered by raylib (its memory, freed with the font) and their sheet, mipmapped.</summary>
    internal readonly record struct Glyphs(nint Data, int Count, nint Recs, AtlasPixels Texture)
    {
        /// <summary>Where each glyph is on the sheet.</summary>
        public unsafe ReadOnlySpan<Rectangle> Places => new((void*)Recs, Count);

        /// <summary>Frees what was rendered, for glyphs that are not to become a font.</summary>
        public unsafe void Discard()
        {
            Texture.Dispose();
            Raylib.UnloadFontData((GlyphInfo*)Data, Count);
            Raylib.MemFree((void*)Recs);
        }
    }
}
