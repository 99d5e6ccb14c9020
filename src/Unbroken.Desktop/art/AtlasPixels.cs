using System.Runtime.InteropServices;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The atlas as pixels in native memory with its whole mip chain, ready to upload as it is:
/// grey and alpha only when the art has no colour (it is white and grey, tinted when drawn),
/// which halves what the graphics driver keeps.
/// </summary>
internal sealed unsafe class AtlasPixels : IDisposable
{
    private AtlasPixels(int width, int height, PixelFormat format, long length)
    {
        Width = width;
        Height = height;
        Format = format;
        Levels = MipChain.LevelCount(width, height);
        Length = length;
        Data = (byte*)NativeMemory.AllocZeroed((nuint)length);
    }

    public int Width { get; }

    public int Height { get; }

    public PixelFormat Format { get; }

    public int Levels { get; }

    public long Length { get; }

    public byte* Data { get; private set; }

    public Span<byte> Bytes => new(Data, checked((int)Length));

    public static int BytesPerPixel(PixelFormat format) => format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;

    /// <summary>Room for a chain of the given size and format, every byte zero.</summary>
    public static AtlasPixels Allocate(int width, int height, PixelFormat format) =>
        new(width, height, format, MipChain.ByteCount(width, height, MipChain.LevelCount(width, height), BytesPerPixel(format)));

    /// <summary>
    /// The chain made from one level of premultiplied RGBA pixels (top row first): grey and
    /// alpha when every pixel is grey, RGBA otherwise.
    /// </summary>
    public static AtlasPixels FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        bool grey = true;
        for (int i = 0; i < rgba.Length && grey; i += 4)
        {
            grey = rgba[i] == rgba[i + 1] && rgba[i] == rgba[i + 2];
        }

        AtlasPixels pixels = Allocate(width, height, grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8);
        Span<byte> bytes = pixels.Bytes;
        if (grey)
        {
            for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 2)
            {
                bytes[j] = rgba[i];
                bytes[j + 1] = rgba[i + 3];
            }
        }
        else
        {
            rgba.CopyTo(bytes);
        }

        MipChain.Fill(bytes, width, height, pixels.Levels, BytesPerPixel(pixels.Format));
        return pixels;
    }

    /// <summary>The chain made from one level of pixels already in <paramref name="format"/> (top row first).</summary>
    public static AtlasPixels FromLevel(ReadOnlySpan<byte> level, int width, int height, PixelFormat format)
    {
        AtlasPixels pixels = Allocate(width, height, format);
        Span<byte> bytes = pixels.Bytes;
        level[..(width * height * BytesPerPixel(format))].CopyTo(bytes);
        MipChain.Fill(bytes, width, height, pixels.Levels, BytesPerPixel(format));
        return pixels;
    }

    /// <summary>Uploads the chain as one trilinear, clamped texture.</summary>
    public Texture2D Upload()
    {
        var image = new Image { Data = Data, Width = Width, Height = Height, Mipmaps = Levels, Format = Format };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (Data != null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
