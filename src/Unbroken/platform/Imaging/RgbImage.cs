namespace Unbroken.Platform;

/// <summary>
/// A picture as 24-bit RGB bytes, rows top first, three bytes (red, green, blue) per pixel and no
/// padding between rows. Screen captures arrive in this form and leave as PNG.
/// </summary>
public sealed class RgbImage
{
    /// <summary>Bytes per pixel.</summary>
    public const int BytesPerPixel = 3;

    /// <summary>A black image of the given size.</summary>
    public RgbImage(int width, int height)
        : this(width, height, new byte[CheckedLength(width, height)])
    {
    }

    /// <summary>Wraps <paramref name="pixels"/> (not copied), which must hold exactly width * height * 3 bytes.</summary>
    public RgbImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        long length = CheckedLength(width, height);
        if (pixels.Length != length)
        {
            throw new ArgumentException(
                "An image of " + width + " x " + height + " needs " + length + " bytes, not " + pixels.Length + ".", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixel bytes, rows top first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bytes per row.</summary>
    public int Stride => Width * BytesPerPixel;

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> (0 = top).</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        int i = Offset(x, y);
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (0 = top).</summary>
    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The image as a PNG file (8-bit truecolour, no interlace).</summary>
    public byte[] EncodePng() => PngEncoder.Encode(this);

    private static int CheckedLength(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);

        // Keep a whole image, plus its one filter byte per row, inside one array.
        long length = (long)width * height * BytesPerPixel;
        if (length + height > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The image is too large: " + width + " x " + height + ".");
        }

        return (int)length;
    }

    private int Offset(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return (y * Width + x) * BytesPerPixel;
    }
}
