/*
 * Spot-checks pixels read back from the painted atlas, since drawing depends on their exact white,
 * grey and alpha values. The window comes from the shared collection, and the constructor demands
 * it before each test, because xUnit builds a new instance per test. Most tests sample a few
 * points in a named region, with coordinates counted from its top left corner. The premultiplied
 * check walks the whole image instead.
 */
using Raylib_cs;

namespace Unbroken.Tests.Art;

/// <summary>The painted atlas read back: the way up, the greys the tint relies on, the gaps.</summary>
[Collection(ArtWindowCollection.Name)]
[Slow]
public sealed class AtlasPixelTests
{
    /// <summary>
    /// Side of a region in pixels: Cell / 2 = 96 is the middle and Cell - 1 = 191 the last row or
    /// column.
    /// </summary>
    private const int Cell = 192;
    private readonly ArtWindow _window;

    public AtlasPixelTests(ArtWindow window)
    {
        _window = window;
        _window.RequireWindow();
    }

    [Fact]
    public void AnUncoveredBlockIsSolidWhiteWithATransparentGapAroundIt()
    {
        Assert.Equal(new Color(255, 255, 255, 255), _window.At("btBlock_Normal", Cell / 2, Cell / 2));
        Assert.Equal(0, _window.At("btBlock_Normal", Cell / 2, 2).A);
        Assert.Equal(0, _window.At("btBlock_Normal", 2, Cell / 2).A);
        Assert.Equal(0, _window.At("btBlock_Normal", 1, 1).A);
    }

    [Theory]
    [InlineData("btBlock_Up", Cell / 2, 1, Cell / 2, Cell - 30)]
    [InlineData("btBlock_Down", Cell / 2, Cell - 2, Cell / 2, 30)]
    [InlineData("btBlock_Left", 1, Cell / 2, Cell - 30, Cell / 2)]
    [InlineData("btBlock_Right", Cell - 2, Cell / 2, 30, Cell / 2)]
    public void AStrokeRunsToTheEdgeOnItsSideOverADarkerBody(string id, int lineX, int lineY, int bodyX, int bodyY)
    {
        // Upright in the texture: the Up piece's line reaches the top row of its region.
        Assert.Equal(new Color(255, 255, 255, 255), _window.At(id, lineX, lineY));
        Color body = _window.At(id, bodyX, bodyY);
        Assert.Equal(255, body.A);
        // Grey enough to darken against the white line, yet not black.
        Assert.InRange((int)body.R, 120, 200);
    }

    [Fact]
    public void TheBackgroundFillsItsWholeRegion()
    {
        Assert.Equal(new Color(255, 255, 255, 255), _window.At("bg", 0, 0));
        Assert.Equal(new Color(255, 255, 255, 255), _window.At("bg", Cell - 1, Cell - 1));
        Assert.Equal(new Color(255, 255, 255, 255), _window.At("white", 0, 0));
    }

    [Fact]
    public void TheHintIsSoftAndPremultiplied()
    {
        int soft = 0;
        // Walks in from the left edge at mid height. A hard edge would give few partial alphas, so
        // at least ten are required.
        for (int inset = 0; inset < 40; inset++)
        {
            Color c = _window.At("hint", inset, Cell / 2);
            Assert.Equal(c.A, c.R);
            if (c.A is > 0 and < 255)
            {
                soft++;
            }
        }

        Assert.True(soft >= 10, $"only {soft} partly transparent steps across the glow");
    }

    [Fact]
    public void NoColourExceedsItsAlphaAnywhere()
    {
        // Premultiplied: the renderer's blend adds colour as it stands, so a pixel brighter
        // than its alpha would glow over the background.
        Image image = _window.Pixels;
        // Steps of three sample about one pixel in nine, which keeps the scan short.
        for (int y = 0; y < image.Height; y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                if (c.R > c.A || c.G > c.A || c.B > c.A)
                {
                    Assert.Fail($"pixel ({x}, {y}) is {c}");
                }
            }
        }
    }

    /// <summary>
    /// A count of 1 would mean the full-size level alone.
    /// </summary>
    [Fact]
    public void TheAtlasIsMipmapped() => Assert.True(_window.Mipmaps > 1);
}
