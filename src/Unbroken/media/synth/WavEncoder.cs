using System.Buffers.Binary;

namespace Unbroken.Media;

/// <summary>Packs float samples (-1..1) into a 16-bit PCM RIFF/WAVE file held in memory.</summary>
internal static class WavEncoder
{
    public const int SampleRate = 44100;
    private const int HeaderBytes = 44;

    public static byte[] Mono(ReadOnlySpan<float> samples) => Encode(samples, default, 1);

    /// <summary>Interleaves the two channels; they must be the same length.</summary>
    public static byte[] Stereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        if (left.Length != right.Length)
        {
            throw new ArgumentException("Both channels must hold the same number of samples.", nameof(right));
        }
        return Encode(left, right, 2);
    }

    private static byte[] Encode(ReadOnlySpan<float> first, ReadOnlySpan<float> second, int channels)
    {
        int frames = first.Length;
        int dataBytes = frames * channels * 2;
        var wav = new byte[HeaderBytes + dataBytes];
        Span<byte> h = wav;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);

        Span<byte> data = h[HeaderBytes..];
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[o..], ToPcm(first[i]));
            o += 2;
            if (channels == 2)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data[o..], ToPcm(second[i]));
                o += 2;
            }
        }
        return wav;
    }

    private static short ToPcm(float x)
    {
        float clamped = Math.Clamp(x, -1f, 1f);
        return (short)MathF.Round(clamped * short.MaxValue);
    }
}
