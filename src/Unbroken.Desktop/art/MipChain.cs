namespace Unbroken.Desktop.Art;

/// <summary>
/// Mipmaps made on the CPU with a plain 2 x 2 box filter, laid out one level after another as
/// raylib uploads them. The art is premultiplied, so averaging every channel alike is exact:
/// filters that treat colour and alpha apart (raylib's image mipmaps) darken the edges.
/// Making them here also spares the software renderer the shader it compiles to make them
/// itself, the largest single cost of the first start.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to one pixel, halving each side (never below 1) as raylib does.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of all <paramref name="levels"/> levels together.</summary>
    public static long ByteCount(int width, int height, int levels, int bytesPerPixel)
    {
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    /// <summary>
    /// Fills every level after the first from the one before it. <paramref name="pixels"/> holds
    /// the whole chain, level 0 already in place.
    /// </summary>
    public static void Fill(Span<byte> pixels, int width, int height, int levels, int bytesPerPixel)
    {
        int source = 0;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2);
            int h = Math.Max(1, height / 2);
            int target = source + (width * height * bytesPerPixel);
            Halve(pixels.Slice(source, width * height * bytesPerPixel), width, height, pixels.Slice(target, w * h * bytesPerPixel), w, h, bytesPerPixel);
            source = target;
            width = w;
            height = h;
        }
    }

    // An odd last row or column is folded into its neighbour by clamping, as a side of one pixel
    // is: nothing is read outside the level.
    private static void Halve(ReadOnlySpan<byte> from, int fw, int fh, Span<byte> to, int tw, int th, int bpp)
    {
        int rowBytes = fw * bpp;
        for (int y = 0; y < th; y++)
        {
            ReadOnlySpan<byte> top = from.Slice(Math.Min(2 * y, fh - 1) * rowBytes, rowBytes);
            ReadOnlySpan<byte> bottom = from.Slice(Math.Min((2 * y) + 1, fh - 1) * rowBytes, rowBytes);
            Span<byte> row = to.Slice(y * tw * bpp, tw * bpp);
            for (int x = 0; x < tw; x++)
            {
                int left = Math.Min(2 * x, fw - 1) * bpp;
                int right = Math.Min((2 * x) + 1, fw - 1) * bpp;
                int at = x * bpp;
                for (int c = 0; c < bpp; c++)
                {
                    row[at + c] = (byte)((top[left + c] + top[right + c] + bottom[left + c] + bottom[right + c] + 2) >> 2);
                }
            }
        }
    }
}
