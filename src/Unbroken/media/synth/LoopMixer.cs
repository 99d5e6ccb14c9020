using System.Collections.Concurrent;
using System.Numerics.Tensors;
using System.Runtime.InteropServices;

namespace Unbroken.Media.Synth;

/// <summary>
/// A mix exactly one loop long that notes, and other mixes, are laid into. A note that rings
/// past the end carries on at the start, so when the player loops the clip every voice continues
/// where it left off and the join is as smooth as any other point of the music.
/// </summary>
/// <remarks>
/// Notes and mixes are only listed as they are added; <see cref="FinishWav"/> makes the clip.
/// Each distinct note is rendered once, the mixes laid in are mixed next, and then the loop is
/// mixed twice in short stretches side by side on the thread pool: once to find its loudest
/// sample, once more to write it, scaled, straight into the 16-bit file. No whole-length float
/// buffer is ever held: the notes of the mixes laid in make way for the loop's own once those
/// mixes are made, and most of them lie meanwhile in the file's own bytes, which are written only
/// after them. Every sample still sums the same notes in the order they were added,
/// so the result is the same to the bit on any number of cores.
/// </remarks>
internal sealed class LoopMixer
{
    // Short enough that a stretch and the notes' slices added to it stay in the core's cache.
    private const int Stretch = 1 << 14;

    private readonly List<Placed> _placed = [];

    // Where this mix lies in the workspace of the mix it is laid into, while that one is made.
    private int _leftSlot;
    private int _rightSlot;

    /// <param name="loopSamples">Length of the loop.</param>
    /// <param name="mono">One channel only: pans are ignored.</param>
    public LoopMixer(int loopSamples, bool mono = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loopSamples, 1);
        Length = loopSamples;
        IsMono = mono;
    }

    /// <summary>Whether the mixer has a single channel.</summary>
    public bool IsMono { get; }

    public int Length { get; }

    /// <summary>
    /// Renders one note on its own, at full gain, filling <paramref name="note"/>, so a pitch that
    /// recurs through the loop is synthesised once and then only mixed. The envelope rises on a
    /// smoothstep over <paramref name="attack"/> samples, decays with time constant
    /// <paramref name="decaySeconds"/>, and falls on a smoothstep to exactly zero over the last
    /// <paramref name="release"/> samples.
    /// </summary>
    /// <param name="phase">Starting phase; a full turn is 2^32.</param>
    // Asked to be optimised even in a debug build: this loop is most of the music's start-up cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void RenderNote(Wavetable wave, double hz, int attack, double decaySeconds,
        Span<float> note, int release, uint phase = 0)
    {
        int length = note.Length;
        if (release > length || attack > length || length < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(note), "A note must be long enough to hold its envelope.");
        }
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
    }

    /// <summary>
    /// Adds a note starting at sample <paramref name="start"/>, rendered when the loop is made;
    /// whatever runs past the end of the loop lands at its beginning. The same note added again
    /// is rendered once.
    /// </summary>
    /// <param name="pan">0 is hard left, 1 hard right (equal-power).</param>
    public void Mix(LoopNote note, int start, float gain, float pan)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(note), "A note must fit in one loop.");
        }
        float toLeft = IsMono ? gain : gain * MathF.Cos(pan * MathF.PI / 2);
        float toRight = IsMono ? 0f : gain * MathF.Sin(pan * MathF.PI / 2);
        _placed.Add(new Placed(note, null, false, Wrap(start), toLeft, toRight));
    }

    /// <summary>
    /// Lays in a whole mix of its own (at most a loop long, with as many channels as this one)
    /// at <paramref name="start"/> with a gain; it is mixed once however often it is laid in.
    /// </summary>
    public void MixStereo(LoopMixer block, int start, float gain)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block.Length > Length || block.IsMono != IsMono || ReferenceEquals(block, this))
        {
            throw new ArgumentException("A mix laid in must fit in one loop and have as many channels.", nameof(block));
        }
        int index = Wrap(start);
        // Each channel goes exactly to its own side; one channel takes half of each.
        float side = IsMono ? 0.5f * gain : gain;
        _placed.Add(new Placed(null, block, false, index, side, 0f));
        _placed.Add(new Placed(null, block, true, index, IsMono ? side : 0f, IsMono ? 0f : gain));
    }

    /// <summary>
    /// Makes the loop as a 16-bit WAV file, scaled so its loudest sample is
    /// <paramref name="peak"/> (0 leaves the level as mixed).
    /// </summary>
    public byte[] FinishWav(float peak)
    {
        int channels = IsMono ? 1 : 2;
        // The workspace is made before the file: measured in the game, the peak is then about
        // 13 MB lower than the other way round.
        var plan = new Plan(this, Length * channels * sizeof(short) / sizeof(float));
        float[] floats = GC.AllocateUninitializedArray<float>(plan.WorkLength);
        var work = new Workspace(floats, WavEncoder.Create(Length, channels), channels, Length);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };

        // The mixes laid in, and the notes they need, first; then this loop's own notes, in the
        // room the others leave.
        Parallel.For(0, plan.FirstNotes.Count, options, i => plan.FirstNotes[i].Render(work.Of(plan.FirstNotes[i])));
        Parallel.For(0, plan.BlockStretches.Count, options, i =>
        {
            (LoopMixer block, int from, int to) = plan.BlockStretches[i];
            Span<float> left = work.Floats.AsSpan(block._leftSlot + from, to - from);
            Span<float> right = block.IsMono ? left : work.Floats.AsSpan(block._rightSlot + from, to - from);
            left.Clear();
            right.Clear();
            block.MixStretch(work, from, to, left, right);
        });
        Parallel.For(0, plan.SecondNotes.Count, options, i => plan.SecondNotes[i].Render(work.Of(plan.SecondNotes[i])));

        int stretches = (Length + Stretch - 1) / Stretch;
        var scratch = new ConcurrentBag<float[]>();
        float[] loudest = new float[stretches];
        if (peak > 0)
        {
            Parallel.For(0, stretches, options, k =>
            {
                float[] buffer = MixInto(scratch, work, k, out Span<float> left, out Span<float> right);
                // MaxMagnitude gives the sample itself, sign and all.
                loudest[k] = Math.Max(
                    MathF.Abs(TensorPrimitives.MaxMagnitude<float>(left)),
                    MathF.Abs(TensorPrimitives.MaxMagnitude<float>(right)));
                scratch.Add(buffer);
            });
        }

        float top = peak <= 0 ? 0 : TensorPrimitives.Max<float>(loudest);
        bool scaled = top > 0 && peak > 0;
        float scale = scaled ? peak / top : 1f;
        // The notes that lay in the file are no longer needed: it is written over now.
        Parallel.For(0, stretches, options, k =>
        {
            float[] buffer = MixInto(scratch, work, k, out Span<float> left, out Span<float> right);
            if (scaled)
            {
                TensorPrimitives.Multiply(left, scale, left);
                if (!IsMono)
                {
                    TensorPrimitives.Multiply(right, scale, right);
                }
            }
            int from = k * Stretch;
            WavEncoder.Write(left, right, channels, WavEncoder.Frames(work.Wav, channels, from, left.Length));
            scratch.Add(buffer);
        });
        return work.Wav;
    }

    private int Wrap(int start) => ((start % Length) + Length) % Length;

    // Mixes stretch k of the loop into a scratch buffer of the pool (taken from it, or made).
    private float[] MixInto(ConcurrentBag<float[]> scratch, Workspace work, int k, out Span<float> left, out Span<float> right)
    {
        if (!scratch.TryTake(out float[]? buffer))
        {
            buffer = new float[IsMono ? Stretch : 2 * Stretch];
        }
        int from = k * Stretch;
        int to = Math.Min(Length, from + Stretch);
        left = buffer.AsSpan(0, to - from);
        right = IsMono ? left : buffer.AsSpan(Stretch, to - from);
        left.Clear();
        right.Clear();
        MixStretch(work, from, to, left, right);
        return buffer;
    }

    // Mixes loop samples [from, to) into left and right, which start at from.
    private void MixStretch(Workspace work, int from, int to, Span<float> left, Span<float> right)
    {
        foreach (Placed p in _placed)
        {
            ReadOnlySpan<float> source = p.Source(work);
            // A source covers [index, index + length) of the loop, wrapping once at its end.
            AddPart(p, source, p.Index, 0, Math.Min(source.Length, Length - p.Index), from, to, left, right);
            int wrapped = source.Length - (Length - p.Index);
            if (wrapped > 0)
            {
                AddPart(p, source, 0, Length - p.Index, wrapped, from, to, left, right);
            }
        }
    }

    // Adds source samples [sourceFrom, sourceFrom + count) at loop position at, clipped to [from, to).
    private static void AddPart(Placed p, ReadOnlySpan<float> source, int at, int sourceFrom, int count,
        int from, int to, Span<float> left, Span<float> right)
    {
        int lo = Math.Max(at, from);
        int hi = Math.Min(at + count, to);
        if (hi <= lo)
        {
            return;
        }

        ReadOnlySpan<float> part = source.Slice(sourceFrom + (lo - at), hi - lo);
        if (p.ToLeft != 0f)
        {
            MultiplyAdd(part, left.Slice(lo - from, hi - lo), p.ToLeft);
        }

        if (p.ToRight != 0f)
        {
            MultiplyAdd(part, right.Slice(lo - from, hi - lo), p.ToRight);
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

    /// <summary>
    /// Where everything lies while the loop is made: in the workspace the mixes laid in, then
    /// the notes both they and the loop use, then one room that holds first the notes only the
    /// mixes use and afterwards the notes only the loop uses; the notes only the mixes use go
    /// into the file's bytes first, as far as they fit.
    /// </summary>
    private sealed class Plan
    {
        public Plan(LoopMixer top, int fileFloats)
        {
            var blocks = new List<LoopMixer>();
            var blockNotes = new List<LoopNote>();
            var topNotes = new List<LoopNote>();
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (Placed p in top._placed)
            {
                if (p.Block is { } block && seen.Add(block))
                {
                    blocks.Add(block);
                }
            }
            foreach (LoopMixer block in blocks)
            {
                foreach (Placed p in block._placed)
                {
                    if (p.Block is not null)
                    {
                        throw new InvalidOperationException("A mix laid in holds notes only.");
                    }
                    if (seen.Add(p.Note!))
                    {
                        blockNotes.Add(p.Note!);
                    }
                }
            }
            var inBlocks = new HashSet<LoopNote>(blockNotes, ReferenceEqualityComparer.Instance);
            var shared = new List<LoopNote>();
            foreach (Placed p in top._placed)
            {
                if (p.Note is { } note && seen.Add(note))
                {
                    topNotes.Add(note);
                }
                else if (p.Note is { } again && inBlocks.Remove(again))
                {
                    shared.Add(again);
                }
            }

            int at = 0;
            foreach (LoopMixer block in blocks)
            {
                block._leftSlot = at;
                at += block.Length;
                block._rightSlot = block.IsMono ? block._leftSlot : at;
                at += block.IsMono ? 0 : block.Length;
                for (int from = 0; from < block.Length; from += Stretch)
                {
                    BlockStretches.Add((block, from, Math.Min(block.Length, from + Stretch)));
                }
            }
            foreach (LoopNote note in shared)
            {
                note.InFile = false;
                note.Slot = at;
                at += note.Length;
                FirstNotes.Add(note);
            }
            int room = at;
            int end = room;
            int inFile = 0;
            foreach (LoopNote note in blockNotes)
            {
                if (inBlocks.Contains(note))
                {
                    note.InFile = inFile + note.Length <= fileFloats;
                    note.Slot = note.InFile ? inFile : end;
                    inFile += note.InFile ? note.Length : 0;
                    end += note.InFile ? 0 : note.Length;
                    FirstNotes.Add(note);
                }
            }
            int secondEnd = room;
            foreach (LoopNote note in topNotes)
            {
                note.InFile = false;
                note.Slot = secondEnd;
                secondEnd += note.Length;
                SecondNotes.Add(note);
            }
            WorkLength = Math.Max(end, secondEnd);
        }

        public List<LoopNote> FirstNotes { get; } = [];

        public List<LoopNote> SecondNotes { get; } = [];

        public List<(LoopMixer Block, int From, int To)> BlockStretches { get; } = [];

        public int WorkLength { get; }
    }

    private readonly record struct Placed(LoopNote? Note, LoopMixer? Block, bool Right, int Index, float ToLeft, float ToRight)
    {
        public ReadOnlySpan<float> Source(Workspace work) => Note is { } note
            ? work.Of(note)
            : work.Floats.AsSpan(Right ? Block!._rightSlot : Block!._leftSlot, Block.Length);
    }

    /// <summary>The float workspace, and the file's sample bytes seen as floats until they are written.</summary>
    private readonly record struct Workspace(float[] Floats, byte[] Wav, int Channels, int Frames)
    {
        public Span<float> Of(LoopNote note) => note.InFile
            ? MemoryMarshal.Cast<byte, float>(WavEncoder.Frames(Wav, Channels, 0, Frames)).Slice(note.Slot, note.Length)
            : Floats.AsSpan(note.Slot, note.Length);
    }
}

/// <summary>
/// One note of the loop, described but not yet rendered: the mixer renders it once, when the
/// loop is made, wherever it recurs.
/// </summary>
internal sealed class LoopNote(Wavetable wave, double hz, int attack, double decaySeconds, int length, int release)
{
    public int Length { get; } = length;

    // Where the note lies while the mix is made: in its workspace, or in the file's bytes.
    internal int Slot { get; set; }

    internal bool InFile { get; set; }

    internal void Render(Span<float> into) =>
        LoopMixer.RenderNote(wave, hz, attack, decaySeconds, into, release);
}
