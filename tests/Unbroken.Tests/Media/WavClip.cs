/*
 * Reads a WAV file into samples per channel for the sound tests, asserting the header on the way,
 * so a malformed file fails the test that parses it. Parse is the way in; the lengths and the
 * crossing rate are then worked out from the samples it stored.
 */
using System.Buffers.Binary;
using System.Text;

namespace Unbroken.Tests.Media;

/// <summary>A WAV file read back strictly: every header field is checked against the data it describes.</summary>
internal sealed class WavClip
{
    public required int Channels { get; init; }
    public required int SampleRate { get; init; }
    public required int BitsPerSample { get; init; }

    /// <summary>Samples per channel, as -32768..32767.</summary>
    public required short[][] Samples { get; init; }

    /// <summary>
    /// Parse gives all channels the same length, so the first one speaks for them.
    /// </summary>
    public int Frames => Samples[0].Length;
    public double Seconds => (double)Frames / SampleRate;

    public static WavClip Parse(ReadOnlySpan<byte> wav)
    {
        Assert.True(wav.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav[..4]));
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav[8..12]));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav[12..16]));
        // A plain PCM format block is 16 bytes long, and format 1 below means PCM.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[20..]));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(wav[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav[24..]);
        int byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav[28..]);
        int blockAlign = BinaryPrimitives.ReadInt16LittleEndian(wav[32..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(wav[34..]);
        Assert.Equal(bits / 8 * channels, blockAlign);
        Assert.Equal(rate * blockAlign, byteRate);
        Assert.Equal("data", Encoding.ASCII.GetString(wav[36..40]));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav[40..]);
        // The data must start right after the 44 header bytes and fill the file, so a file with
        // extra chunks is rejected.
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(0, dataBytes % blockAlign);

        int frames = dataBytes / blockAlign;
        short[][] samples = new short[channels][];
        for (int c = 0; c < channels; c++)
        {
            samples[c] = new short[frames];
        }
        ReadOnlySpan<byte> data = wav[44..];
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                // Channels are interleaved, two bytes per sample: in stereo, frame 3 of channel 1
                // starts at 3 * 4 + 2 = 14.
                samples[c][f] = BinaryPrimitives.ReadInt16LittleEndian(data[(f * blockAlign + c * 2)..]);
            }
        }
        return new WavClip { Channels = channels, SampleRate = rate, BitsPerSample = bits, Samples = samples };
    }

    /// <summary>Zero crossings per second over a span of one channel.</summary>
    public double CrossingRate(int channel, int from, int to)
    {
        short[] s = Samples[channel];
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so -5, 0, 5 is one crossing, not two.
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                crossings++;
            }
        }
        // The end is exclusive and must lie after the start. At 44100 Hz, 20 crossings in 4410
        // samples give 200 a second.
        return crossings * (double)SampleRate / (to - from);
    }
}
