using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// A stand-in atlas with two visuals, a white rounded square ("Square") and a plain white tile
/// ("White"), so the renderer has something to draw before the real art exists.
/// </summary>
internal static class PlaceholderAtlas
{
    private const int Cell = 128;

    // Far enough apart that even the smallest mipmaps of one visual never sample the other.
    private const int Width = Cell * 4;
    private const int WhiteX = Cell * 2;

    public static unsafe Atlas Build()
    {
        // Premultiplied white: every channel equals the coverage.
        var pixels = new byte[Width * Cell * 4];
        const int samples = 4;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / samples) / Cell, (y + (sy + 0.5f) / samples) / Cell);
                        Vector2 q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - 0.04f - 0.16f);
                        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 0.16f;
                        if (d <= 0)
                        {
                            hits++;
                        }
                    }
                }

                byte v = (byte)(hits * 255 / (samples * samples));
                int i = (y * Width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
                int j = (y * Width + WhiteX + x) * 4;
                pixels[j] = pixels[j + 1] = pixels[j + 2] = pixels[j + 3] = 255;
            }
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Cell, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Atlas
        {
            Texture = texture,
            Regions = new Dictionary<string, Rectangle>(StringComparer.Ordinal)
            {
                ["Square"] = new Rectangle(0, 0, Cell, Cell),

                // Inset so that filtering never reaches the transparent edge around the tile.
                ["White"] = new Rectangle(WhiteX + 8, 8, Cell - 16, Cell - 16),
            },
        };
    }
}
