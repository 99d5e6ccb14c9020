using System.Runtime.InteropServices;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The atlas as pixels in native memory with its whole mip chain, ready to upload as it is:
/// grey and alpha only when the art has no colour (it is white and grey, tinted when drawn),
/// which halves what the graphics driver keeps. A font's glyph sheet, white throughout, keeps
/// its alpha alone (<see cref="PixelFormat.UncompressedGrayscale"/> here means that one byte
/// of alpha, shown as white).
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

    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => 4,
    };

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
        Texture2D texture;
        if (Format != PixelFormat.UncompressedGrayscale)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = Data, Width = Width, Height = Height, Mipmaps = Levels, Format = Format });
        }
        else if (GlTexture.Available)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = Data, Width = Width, Height = Height, Mipmaps = Levels, Format = Format });
            GlTexture.ShowAsAlpha(texture.Id);
        }
        else
        {
            // Where the channel cannot be shown as alpha, white and the alpha go up as grey and alpha.
            using AtlasPixels greyAlpha = Allocate(Width, Height, PixelFormat.UncompressedGrayAlpha);
            Span<byte> to = greyAlpha.Bytes;
            ReadOnlySpan<byte> from = Bytes;
            for (int i = 0; i < from.Length; i++)
            {
                to[2 * i] = 255;
                to[(2 * i) + 1] = from[i];
            }

            texture = Raylib.LoadTextureFromImage(new Image { Data = greyAlpha.Data, Width = Width, Height = Height, Mipmaps = Levels, Format = greyAlpha.Format });
        }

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
