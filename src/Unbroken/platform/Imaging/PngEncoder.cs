/*
 * Encoding to a stream writes the signature, then three chunks in the order PNG demands, with
 * WriteChunk framing each by length and CRC. The pixel chunk comes from Compress, which has Filter
 * try five filters on each row and feeds the winner into a single zlib stream. The array overload
 * runs the same path into memory. No state outlives a call, and the caller's stream is left open.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Unbroken.Platform;

/// <summary>
/// Writes <see cref="RgbImage"/>s as PNG: signature, IHDR, one IDAT holding the zlib stream of
/// the filtered rows, IEND. Each row takes the filter that leaves the smallest sum of absolute
/// differences, the usual rule of thumb that lets flat game art compress to a small file.
/// </summary>
internal static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbImage image)
    {
        using var output = new MemoryStream();
        Encode(image, output);
        return output.ToArray();
    }

    public static void Encode(RgbImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);

        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per sample
        header[9] = 2; // truecolour
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(image));
        WriteChunk(output, "IEND"u8, []);
    }

    private static byte[] Compress(RgbImage image)
    {
        int stride = image.Stride;
        byte[] pixels = image.Pixels;
        // Two reusable row buffers, each one byte longer than the stride to hold the leading
        // filter byte.
        byte[] filtered = new byte[stride + 1];
        byte[] best = new byte[stride + 1];

        using var compressed = new MemoryStream();
        // The inner block must end before the bytes are read: disposing the zlib stream writes its
        // final block and checksum, while leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                ReadOnlySpan<byte> row = pixels.AsSpan(y * stride, stride);
                // The top row has no predecessor, so it passes an empty span, which Filter reads
                // as zeros.
                ReadOnlySpan<byte> above = y == 0 ? default : pixels.AsSpan((y - 1) * stride, stride);
                long bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = Filter(filter, row, above, filtered);
                    // Strictly less, so a tie keeps the lower filter number: an all-black row
                    // scores 0 with filter 0 and stays there. Swapping the buffers saves the
                    // winner without copying, and the next try overwrites the loser.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        (best, filtered) = (filtered, best);
                    }
                }

                zlib.Write(best);
            }
        }

        return compressed.ToArray();
    }

    /// <summary>Filters one row into <paramref name="into"/> (filter byte first) and scores it.</summary>
    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[] into)
    {
        const int bpp = RgbImage.BytesPerPixel;
        into[0] = filter;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are raw bytes of the same colour channel, one pixel (three bytes) back;
            // those outside the image count as 0.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above.IsEmpty ? 0 : above[i];
            int upLeft = i >= bpp && !above.IsEmpty ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // Differences wrap modulo 256, which a decoder undoes by adding: 2 predicted as 5
            // stores 253, scored as -3, so 3.
            byte value = (byte)(row[i] - predicted);
            into[i + 1] = value;

            // Read as signed, small differences either way count as small.
            score += Math.Abs((int)(sbyte)value);
        }

        return score;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, as decoders repeat
    /// the same choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);

        // The CRC covers the type and data but not the length, which itself counts only the data.
        uint crc = Crc32.Update(Crc32.Start, type);
        crc = Crc32.Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        output.Write(word);
    }
}
