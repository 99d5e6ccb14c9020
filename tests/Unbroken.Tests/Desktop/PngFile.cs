/*
 * Decodes a PNG into a flat array of bytes, row by row from the top, so tests can look up the
 * colour of a pixel. Read walks the chunks, gathers the compressed data, inflates it and undoes
 * the filter of each row. Rows have to be decoded in order, since a filter may refer to the row
 * above. Unsupported formats fail with an assertion or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Unbroken.Tests.Desktop;

/// <summary>Just enough of a PNG reader for the tests: 8-bit RGB or RGBA, no interlace.</summary>
internal sealed class PngFile
{
    private PngFile(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 10 and 4 channels, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            // Alpha, if present, is left out of the result.
            int i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static PngFile Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file: " + path);
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> body = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Depth, colour type and interlacing are checked up front because the decoding
                // below assumes one byte per channel and rows stored in plain order.
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("colour type " + body[9]) };
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so it
                // is joined before inflating.
                idat.Write(body);
            }

            // A chunk is its body plus 12 bytes: length, type and a checksum, which is skipped
            // unchecked.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        byte[] raw = inflated.ToArray();
        int stride = width * channels;
        byte[] pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by its pixel bytes, hence stride + 1.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the decoded bytes to the left, above, and above left; outside
                // the picture they count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException("filter " + filter),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 is stored as 44.
                pixels[y * stride + x] = (byte)v;
            }
        }

        return new PngFile(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
