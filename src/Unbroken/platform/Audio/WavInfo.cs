using System.Buffers.Binary;

namespace Unbroken.Platform;

/// <summary>Reads the length of a RIFF/WAVE file without decoding it.</summary>
public static class WavInfo
{
    /// <summary>The play length in seconds, or false when the bytes are not a readable WAV file.</summary>
    public static bool TryGetLength(ReadOnlySpan<byte> wav, out double seconds) => TryGetLength(wav, wav.Length, out seconds);

    /// <summary>
    /// The play length in seconds of a WAV file of <paramref name="fileLength"/> bytes from its
    /// first bytes <paramref name="head"/> (enough of them to hold its chunks up to its data).
    /// </summary>
    public static bool TryGetLength(ReadOnlySpan<byte> head, long fileLength, out double seconds)
    {
        ReadOnlySpan<byte> wav = head;
        seconds = 0;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return false;
        }
        uint byteRate = 0;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= wav.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    return false;
                }
                // A data chunk cut short (or with a streaming size marker) counts what is there.
                long available = Math.Max(0, fileLength - body);
                seconds = Math.Min(size, available) / (double)byteRate;
                return true;
            }
            // Chunks are padded to an even size.
            long next = (long)body + size + (size & 1);
            if (next > wav.Length)
            {
                return false;
            }
            pos = (int)next;
        }
        return false;
    }
}
