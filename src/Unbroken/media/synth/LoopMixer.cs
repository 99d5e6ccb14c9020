using System.Numerics;

namespace Unbroken.Media;

/// <summary>
/// A stereo buffer exactly one loop long that notes are mixed into. A note that rings past the
/// end carries on at the start, so when the player loops the clip every voice continues where it
/// left off and the join is as smooth as any other point of the music.
/// </summary>
internal sealed class LoopMixer
{
    private readonly float[] _left;
    private readonly float[] _right;

    public LoopMixer(int loopSamples)
    {
        _left = new float[loopSamples];
        _right = new float[loopSamples];
    }

    public int Length => _left.Length;

    /// <summary>
    /// Renders one note on its own, at full gain, so a pitch that recurs through the loop is
    /// synthesised once and then only mixed. The envelope rises on a smoothstep over
    /// <paramref name="attack"/> samples, decays with time constant <paramref name="decaySeconds"/>,
    /// and falls on a smoothstep to exactly zero over the last <paramref name="release"/> samples.
    /// </summary>
    /// <param name="phase">Starting phase; a full turn is 2^32.</param>
    public static float[] RenderNote(Wavetable wave, double hz, int attack, double decaySeconds,
        int length, int release, uint phase = 0)
    {
        if (release > length || attack > length || length < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A note must be long enough to hold its envelope.");
        }
        var note = new float[length];
        var envelope = new NoteEnvelope(attack, decaySeconds, length, release);
        uint increment = Wavetable.Increment(hz);
        float[] table = wave.Table;

        // The envelope is exact at every block edge and straight in between: inaudible at this
        // block size, and it keeps the per-sample work to one table read and an add.
        const int block = 64;
        for (int n0 = 0; n0 < length; n0 += block)
        {
            int n1 = Math.Min(n0 + block, length - 1);
            float env = envelope.At(n0);
            float step = n1 > n0 ? (envelope.At(n1) - env) / (n1 - n0) : 0f;
            int end = Math.Min(n0 + block, length);
            // The table read is written out here rather than called: unoptimised (debug) builds
            // do not inline, and this loop runs millions of times while the game starts.
            for (int n = n0; n < end; n++)
            {
                uint i = phase >> Wavetable.FractionBits;
                float a = table[i];
                note[n] = (a + (table[i + 1] - a) * ((phase & Wavetable.FractionMask) * Wavetable.FractionScale)) * env;
                phase += increment;
                env += step;
            }
        }
        return note;
    }

    /// <summary>
    /// Adds a rendered note starting at sample <paramref name="start"/>; whatever runs past the
    /// end of the loop lands at its beginning.
    /// </summary>
    /// <param name="pan">0 is hard left, 1 hard right (equal-power).</param>
    public void Mix(float[] note, int start, float gain, float pan)
    {
        if (note.Length > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(note), "A note must fit in one loop.");
        }
        float toLeft = gain * MathF.Cos(pan * MathF.PI / 2);
        float toRight = gain * MathF.Sin(pan * MathF.PI / 2);
        int index = ((start % Length) + Length) % Length;
        int head = Math.Min(note.Length, Length - index);
        ReadOnlySpan<float> source = note;
        MultiplyAdd(source[..head], _left.AsSpan(index, head), toLeft);
        MultiplyAdd(source[..head], _right.AsSpan(index, head), toRight);
        int tail = note.Length - head;
        MultiplyAdd(source.Slice(head, tail), _left.AsSpan(0, tail), toLeft);
        MultiplyAdd(source.Slice(head, tail), _right.AsSpan(0, tail), toRight);
    }

    private static void MultiplyAdd(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var g = new Vector<float>(gain);
            for (; i <= source.Length - width; i += width)
            {
                (new Vector<float>(target[i..]) + new Vector<float>(source[i..]) * g).CopyTo(target[i..]);
            }
        }
        for (; i < source.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    private readonly struct NoteEnvelope(int attack, double decaySeconds, int length, int release)
    {
        private readonly double _decayPerSample = 1.0 / (decaySeconds * WavEncoder.SampleRate);

        public float At(int n)
        {
            double env = Math.Exp(-n * _decayPerSample);
            if (n < attack)
            {
                env *= ShotBuilder.Smooth(n / (float)attack);
            }
            if (n >= length - release)
            {
                env *= ShotBuilder.Smooth((length - 1 - n) / (float)Math.Max(1, release - 1));
            }
            return (float)env;
        }
    }

    /// <summary>Scales both channels together so the loudest sample is <paramref name="peak"/>.</summary>
    public (float[] Left, float[] Right) Finish(float peak)
    {
        float loudest = 0;
        float[] left = _left;
        float[] right = _right;
        for (int i = 0; i < left.Length; i++)
        {
            float l = left[i] >= 0 ? left[i] : -left[i];
            float r = right[i] >= 0 ? right[i] : -right[i];
            if (l > loudest)
            {
                loudest = l;
            }
            if (r > loudest)
            {
                loudest = r;
            }
        }
        if (loudest > 0)
        {
            float scale = peak / loudest;
            for (int i = 0; i < _left.Length; i++)
            {
                _left[i] *= scale;
                _right[i] *= scale;
            }
        }
        return (_left, _right);
    }
}
