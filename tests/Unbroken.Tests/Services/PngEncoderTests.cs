/*
 * Checks RgbImage and its PNG output by decoding the result with a small reader written here.
 * ReadChunks splits the file and verifies each checksum, Inflate unpacks the joined IDAT data, and
 * Unfilter undoes the row filters to give pixels that must equal the originals. The remaining
 * tests cover compressed size, pixel layout and refused dimensions.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class PngEncoderTests
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static TheoryData<int, int, string> Images => new()
    {
        { 1, 1, "random" },
        { 7, 5, "random" },
        { 64, 48, "gradient" },
        { 200, 3, "flat" },
        { 3, 120, "random" },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void PngHoldsValidChunksAndThePixelsComeBackUnchanged(int width, int height, string pattern)
    {
        RgbImage image = Make(width, height, pattern);

        byte[] png = image.EncodePng();

        Assert.Equal(Signature, png[..8]);
        List<(string Type, byte[] Data)> chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        Assert.Empty(chunks[^1].Data);

        byte[] header = chunks[0].Data;
        Assert.Equal(13, header.Length);
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Bit depth 8, colour type 2 (RGB without alpha), then the standard compression and filter
        // methods and no interlacing. Unfilter relies on this layout of three bytes per pixel.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        byte[] zlib = [.. chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data)];
        Assert.Equal(image.Pixels, Unfilter(Inflate(zlib), width, height));
    }

    [Fact]
    public void FlatPictureCompressesWell()
    {
        var image = new RgbImage(1280, 720);
        for (int y = 0; y < 720; y++)
        {
            for (int x = 0; x < 1280; x++)
            {
                image.SetPixel(x, y, 40, 120, (byte)(x < 640 ? 200 : 20));
            }
        }

        byte[] png = image.EncodePng();
        // Unpacked, the rows take (1280 * 3 + 1) * 720 = 2,765,520 bytes, so the limit demands
        // real compression.
        Assert.True(png.Length < 20_000, "PNG of a flat picture is " + png.Length + " bytes");
        Assert.Equal(image.Pixels, Unfilter(Inflate(ReadChunks(png).Single(c => c.Type == "IDAT").Data), 1280, 720));
    }

    [Fact]
    public void PixelsAreRowsTopFirst()
    {
        var image = new RgbImage(2, 2);
        image.SetPixel(1, 0, 1, 2, 3);
        Assert.Equal(new byte[] { 0, 0, 0, 1, 2, 3, 0, 0, 0, 0, 0, 0 }, image.Pixels);
        Assert.Equal(((byte)1, (byte)2, (byte)3), image.GetPixel(1, 0));
        Assert.Equal(6, image.Stride);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 5, 0)]
    [InlineData(2, 2, 11)]
    public void WrongSizesAreRefused(int width, int height, int bytes)
    {
        // The last case has valid dimensions but needs 2 * 2 * 3 = 12 bytes and gets 11. ThrowsAny
        // also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new RgbImage(width, height, new byte[bytes]));
    }

    private static RgbImage Make(int width, int height, string pattern)
    {
        var image = new RgbImage(width, height);
        // Seeded from the size, for example 7005 for 7 by 5, so a failing picture comes out the
        // same on the next run.
        var random = new Random(width * 1000 + height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                switch (pattern)
                {
                    case "random":
                        image.SetPixel(x, y, (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                        break;
                    case "gradient":
                        image.SetPixel(x, y, (byte)(x * 4), (byte)(y * 5), (byte)(x + y));
                        break;
                    default:
                        image.SetPixel(x, y, 250, 250, 250);
                        break;
                }
            }
        }

        return image;
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Chunks begin after the 8-byte signature. Each has a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, hence the step of 12 + length.
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers type and data but not the length field, so the slice starts 4
            // bytes in.
            byte[] typeAndData = png[(at + 4)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(BitwiseCrc32(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData, 0, 4), typeAndData[4..]));
            at += 12 + length;
        }

        // Landing exactly on the end shows that nothing trails the last chunk.
        Assert.Equal(png.Length, at);
        return chunks;
    }

    // Computed bit by bit, independently of the encoder's table.
    private static uint BitwiseCrc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
                // mixed in only when the bit shifted out was 1.
                crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    private static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// Rebuilds pixels in order, because each prediction uses bytes already restored to the left
    /// and in the row above. Each row of input is one filter byte followed by stride bytes.
    /// </summary>
    private static byte[] Unfilter(byte[] data, int width, int height)
    {
        int stride = width * 3;
        Assert.Equal((stride + 1) * height, data.Length);
        byte[] pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = data[y * (stride + 1)];
            Assert.InRange(filter, 0, 4);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0. The left neighbour is 3 bytes back,
                // the same colour channel of the previous pixel.
                int a = i >= 3 ? pixels[y * stride + i - 3] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 3 && y > 0 ? pixels[(y - 1) * stride + i - 3] : 0;
                int p = a + b - c;
                // Paeth picks whichever of left, above and upper left is closest to a + b - c,
                // with ties going in that order. With a = 10, b = 20, c = 12 the estimate is 18,
                // so b wins.
                int paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a
                    : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The cast keeps the sum modulo 256, as PNG filtering requires: 250 + 10 becomes
                // 4.
                pixels[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
        }

        return pixels;
    }
}
