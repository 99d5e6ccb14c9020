using Raylib_cs;
using Unbroken.Desktop;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A font's texture keeps the alpha of raylib's glyph sheet alone, in only the rows its glyphs
/// reach: every level that text at a quarter of the font's size or more samples holds the very
/// texels the whole sheet's chain would, the clamped edge below included.
/// </summary>
public sealed class FontSheetTests
{
    // The levels text at a quarter of the font's size or more reads from.
    private const int LevelsCompared = 5;

    // A sheet's size, the glyphs' bottom edge, and the rows kept.
    [Theory]
    [InlineData(1024, 1024, 492, 512)]
    [InlineData(256, 256, 200, 256)]
    [InlineData(256, 256, 108, 128)]
    [InlineData(128, 512, 20, 64)]
    [InlineData(64, 64, 60, 64)]
    public void TheKeptRowsReadAsTheWholeSheetWould(int width, int height, int bottom, int kept)
    {
        // Glyphs in a row down to the bottom edge, white with a coverage of their own, and empty
        // padding about them, as raylib lays them out.
        var recs = new List<Rectangle>();
        for (int x = UiFont.GlyphPadding; x + 24 < width; x += 24 + UiFont.GlyphPadding)
        {
            recs.Add(new Rectangle(x, UiFont.GlyphPadding + (x % 7), 24, bottom - UiFont.GlyphPadding - (x % 7)));
        }

        byte[] sheet = new byte[width * height * 2];
        var random = new Random(width + height + bottom);
        for (int i = 0; i < width * height; i++)
        {
            sheet[2 * i] = 255;
        }

        foreach (Rectangle rec in recs)
        {
            for (int y = (int)rec.Y; y < rec.Y + rec.Height; y++)
            {
                for (int x = (int)rec.X; x < rec.X + rec.Width; x++)
                {
                    sheet[(2 * ((y * width) + x)) + 1] = (byte)random.Next(256);
                }
            }
        }

        using AtlasPixels cut = UiFont.SheetPixels(sheet, width, height, recs.ToArray());
        using var whole = AtlasPixels.FromLevel(sheet, width, height, PixelFormat.UncompressedGrayAlpha);

        Assert.Equal((width, kept), (cut.Width, cut.Height));
        Assert.Equal(PixelFormat.UncompressedGrayscale, cut.Format);
        AssertSameTexels(cut, whole);
    }

    [Fact]
    public async Task TheInterfaceFontsSheetIsCutToHalfTheSquareRaylibMakes()
    {
        UiFont.Glyphs glyphs = await UiFont.Prepare() ?? throw new InvalidOperationException("the game's font did not load");
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, glyphs.Texture.Format);
            Assert.Equal(glyphs.Texture.Width / 2, glyphs.Texture.Height);
            foreach (Rectangle place in glyphs.Places)
            {
                Assert.True(place.Y + place.Height + UiFont.GlyphPadding + (UiFont.BaseSize / 4) <= glyphs.Texture.Height, "a glyph reaches row " + (place.Y + place.Height));
            }
        }
        finally
        {
            glyphs.Discard();
        }
    }

    private static void AssertSameTexels(AtlasPixels cut, AtlasPixels whole)
    {
        ReadOnlySpan<byte> a = cut.Bytes;
        ReadOnlySpan<byte> b = whole.Bytes;
        int w = cut.Width, h = cut.Height, wholeH = whole.Height, at = 0, wholeAt = 0;
        for (int level = 0; level < LevelsCompared && w >= 1 && h >= 1; level++)
        {
            for (int y = 0; y < wholeH; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = wholeAt + (2 * ((y * w) + x));
                    byte expected = y < h ? a[at + (y * w) + x] : a[at + ((h - 1) * w) + x];
                    if (b[i] != 255 || b[i + 1] != expected)
                    {
                        Assert.Fail("level " + level + " (" + x + ", " + y + "): alpha " + expected + " where the whole sheet has grey " + b[i] + ", alpha " + b[i + 1]);
                    }
                }
            }

            at += w * h;
            wholeAt += w * wholeH * 2;
            w /= 2;
            h /= 2;
            wholeH /= 2;
        }
    }
}
