using System.Buffers.Binary;

namespace Unbroken.Media.Synth;

/// <summary>Packs float samples (-1..1) into a 16-bit PCM RIFF/WAVE file held in memory.</summary>
internal static class WavEncoder
{
    public const int SampleRate = 44100;
    private const int HeaderBytes = 44;

    public static byte[] Mono(float[] samples) => Encode(samples, samples, 1);

    /// <summary>Interleaves the two channels; they must be the same length.</summary>
    public static byte[] Stereo(float[] left, float[] right)
    {
        if (left.Length != right.Length)
        {
            throw new ArgumentException("Both channels must hold the same number of samples.", nameof(right));
        }
        return Encode(left, right, 2);
    }

    /// <summary>A file of <paramref name="frames"/> silent frames, header written, for <see cref="Write"/> to fill.</summary>
    public static byte[] Create(int frames, int channels)
    {
        int dataBytes = frames * channels * 2;
        byte[] wav = new byte[HeaderBytes + dataBytes];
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
        return wav;
    }

    /// <summary>The bytes of frames [<paramref name="from"/>, from + count) of a file made by <see cref="Create"/>.</summary>
    public static Span<byte> Frames(byte[] wav, int channels, int from, int count) =>
        wav.AsSpan(HeaderBytes + (from * channels * 2), count * channels * 2);

    /// <summary>
    /// Writes the samples as 16-bit frames into <paramref name="frames"/> (one channel takes
    /// <paramref name="first"/> only; two are interleaved).
    /// </summary>
    public static void Write(ReadOnlySpan<float> first, ReadOnlySpan<float> second, int channels, Span<byte> frames)
    {
        // Byte by byte with plain arithmetic: little-endian, as WAV requires, on any machine.
        int o = 0;
        for (int i = 0; i < first.Length; i++)
        {
            int v = ToPcm(first[i]);
            frames[o] = (byte)v;
            frames[o + 1] = (byte)(v >> 8);
            o += 2;
            if (channels == 2)
            {
                v = ToPcm(second[i]);
                frames[o] = (byte)v;
                frames[o + 1] = (byte)(v >> 8);
                o += 2;
            }
        }
    }

    private static byte[] Encode(float[] first, float[] second, int channels)
    {
        int frames = first.Length;
        byte[] wav = Create(frames, channels);

        // In stretches side by side: a long clip is millions of frames.
        const int stretch = 1 << 16;
        int stretches = (frames + stretch - 1) / stretch;
        Parallel.For(0, stretches, k =>
        {
            int from = k * stretch;
            int count = Math.Min(frames, from + stretch) - from;
            Write(first.AsSpan(from, count), second.AsSpan(from, count), channels, Frames(wav, channels, from, count));
        });
        return wav;
    }

    private static int ToPcm(float x)
    {
        float scaled = x * short.MaxValue;
        if (scaled >= short.MaxValue)
        {
            return short.MaxValue;
        }
        if (scaled <= -short.MaxValue)
        {
            return -short.MaxValue;
        }
        // Round half away from zero.
        return (int)(scaled >= 0 ? scaled + 0.5f : scaled - 0.5f);
    }
}
