using System.Numerics;
using System.Numerics.Tensors;

namespace Unbroken.Media.Synth;

/// <summary>
/// A stereo buffer exactly one loop long that notes are mixed into. A note that rings past the
/// end carries on at the start, so when the player loops the clip every voice continues where it
/// left off and the join is as smooth as any other point of the music.
/// </summary>
/// <remarks>
/// The notes are only listed as they are added; <see cref="Finish"/> mixes them, cutting the
/// loop into stretches of time that are mixed side by side on the thread pool. Every sample
/// still sums the same notes in the order they were added, so the result is the same to the
/// bit on any number of cores, and the two minutes of music are ready before the game needs them.
/// </remarks>
internal sealed class LoopMixer
{
    private const int Stretch = 1 << 16;

    private readonly float[] _left;
    private readonly float[] _right;
    private readonly List<Placed> _placed = [];
    private readonly HashSet<Lazy<float[]>> _notes = new(ReferenceEqualityComparer.Instance);

    /// <param name="loopSamples">Length of the loop.</param>
    /// <param name="mono">One channel only: pans are ignored and <see cref="Finish"/> gives the same buffer twice.</param>
    public LoopMixer(int loopSamples, bool mono = false)
    {
        _left = new float[loopSamples];
        _right = mono ? _left : new float[loopSamples];
        IsMono = mono;
    }

    /// <summary>Whether the mixer has a single channel.</summary>
    public bool IsMono { get; }

    public int Length => _left.Length;

    /// <summary>
    /// Renders one note on its own, at full gain, so a pitch that recurs through the loop is
    /// synthesised once and then only mixed. The envelope rises on a smoothstep over
    /// <paramref name="attack"/> samples, decays with time constant <paramref name="decaySeconds"/>,
    /// and falls on a smoothstep to exactly zero over the last <paramref name="release"/> samples.
    /// </summary>
    /// <param name="phase">Starting phase; a full turn is 2^32.</param>
    // Asked to be optimised even in a debug build: this loop is most of the music's start-up cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float[] RenderNote(Wavetable wave, double hz, int attack, double decaySeconds,
        int length, int release, uint phase = 0)
    {
        if (release > length || attack > length || length < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A note must be long enough to hold its envelope.");
        }
        float[] note = new float[length];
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
    public void Mix(float[] note, int start, float gain, float pan) => Mix(new Lazy<float[]>(note), start, gain, pan);

    /// <summary>
    /// Adds a note that is rendered when the loop is finished; notes of the same lazy value are
    /// rendered once, and different ones side by side.
    /// </summary>
    public void Mix(Lazy<float[]> note, int start, float gain, float pan)
    {
        float toLeft = IsMono ? gain : gain * MathF.Cos(pan * MathF.PI / 2);
        float toRight = IsMono ? 0f : gain * MathF.Sin(pan * MathF.PI / 2);
        int index = ((start % Length) + Length) % Length;
        _placed.Add(new Placed(note, index, toLeft, toRight));
        _notes.Add(note);
    }

    /// <summary>A stereo stretch already mixed (at most a loop long), laid in at <paramref name="start"/> with a gain.</summary>
    public void MixStereo(float[] left, float[] right, int start, float gain)
    {
        Mix(new Lazy<float[]>(left), start, gain, 0f);
        Mix(new Lazy<float[]>(right), start, gain, 1f);
        // Equal-power panning leaves a hair of the other side at the ends; these are exact.
        float side = IsMono ? 0.5f * gain : gain;
        _placed[^2] = _placed[^2] with { ToLeft = side, ToRight = 0f };
        _placed[^1] = _placed[^1] with { ToLeft = IsMono ? side : 0f, ToRight = IsMono ? 0f : gain };
    }

    private void MixStretch(int from, int to)
    {
        foreach (Placed p in _placed)
        {
            // A note covers [index, index + length) of the loop, wrapping once at its end.
            AddPart(p, p.Index, 0, Math.Min(p.Note.Length, Length - p.Index), from, to);
            int wrapped = p.Note.Length - (Length - p.Index);
            if (wrapped > 0)
            {
                AddPart(p, 0, Length - p.Index, wrapped, from, to);
            }
        }
    }

    // Adds note samples [noteFrom, noteFrom + count) at loop position at, clipped to [from, to).
    private void AddPart(Placed p, int at, int noteFrom, int count, int from, int to)
    {
        int lo = Math.Max(at, from);
        int hi = Math.Min(at + count, to);
        if (hi <= lo)
        {
            return;
        }

        ReadOnlySpan<float> source = p.Note.AsSpan(noteFrom + (lo - at), hi - lo);
        if (p.ToLeft != 0f)
        {
            MultiplyAdd(source, _left.AsSpan(lo, hi - lo), p.ToLeft);
        }

        if (p.ToRight != 0f)
        {
            MultiplyAdd(source, _right.AsSpan(lo, hi - lo), p.ToRight);
        }
    }

    // The library's vector loop is compiled optimised even when the game is built for
    // debugging, where a hand-written one runs several times slower.
    private static void MultiplyAdd(ReadOnlySpan<float> source, Span<float> target, float gain) =>
        TensorPrimitives.MultiplyAdd(source, gain, target, target);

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

    /// <summary>Mixes every note, then scales both channels together so the loudest sample is <paramref name="peak"/> (0 leaves the level as mixed).</summary>
    public (float[] Left, float[] Right) Finish(float peak)
    {
        Lazy<float[]>[] notes = [.. _notes];
        Parallel.For(0, notes.Length, i =>
        {
            if (notes[i].Value.Length > Length)
            {
                throw new ArgumentOutOfRangeException(nameof(peak), "A note must fit in one loop.");
            }
        });
        _notes.Clear();

        int stretches = (Length + Stretch - 1) / Stretch;
        Parallel.For(0, stretches, k => MixStretch(k * Stretch, Math.Min(Length, (k + 1) * Stretch)));
        _placed.Clear();

        // MaxMagnitude gives the sample itself, sign and all.
        float loudest = peak <= 0 ? 0 : Math.Max(
            MathF.Abs(TensorPrimitives.MaxMagnitude<float>(_left)),
            MathF.Abs(TensorPrimitives.MaxMagnitude<float>(_right)));
        if (loudest > 0 && peak > 0)
        {
            float scale = peak / loudest;
            TensorPrimitives.Multiply(_left, scale, _left);
            if (!IsMono)
            {
                TensorPrimitives.Multiply(_right, scale, _right);
            }
        }
        return (_left, _right);
    }

    private readonly record struct Placed(Lazy<float[]> Source, int Index, float ToLeft, float ToRight)
    {
        public float[] Note => Source.Value;
    }
}
