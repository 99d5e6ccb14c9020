using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Unbroken.Media.Synth;

/// <summary>
/// One cycle of a waveform built from harmonic amplitudes, read with a 32-bit phase accumulator.
/// The music has tens of millions of voice samples; a table read is several times cheaper than
/// summing sines, which keeps start-up rendering quick.
/// </summary>
internal sealed class Wavetable
{
    private const int Bits = 11;
    private const int Size = 1 << Bits;
    public const int FractionBits = 32 - Bits;
    public const uint FractionMask = (1u << FractionBits) - 1;
    public const float FractionScale = 1f / (1u << FractionBits);

    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3...; the table is normalised to a peak of 1.</param>
    public Wavetable(ReadOnlySpan<double> harmonics)
    {
        double peak = 0;
        for (int i = 0; i < Size; i++)
        {
            double x = 0;
            for (int k = 0; k < harmonics.Length; k++)
            {
                x += harmonics[k] * Math.Sin(2 * Math.PI * (k + 1) * i / Size);
            }
            _table[i] = (float)x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        float scale = peak > 0 ? (float)(1 / peak) : 0f;
        for (int i = 0; i < Size; i++)
        {
            _table[i] *= scale;
        }
        // Guard sample so interpolation at the last index never needs a wrap.
        _table[Size] = _table[0];
    }

    /// <summary>
    /// The cycle itself, with one guard sample after it so that entry <c>phase &gt;&gt; FractionBits</c>
    /// and the one after it are always inside.
    /// </summary>
    public float[] Table => _table;

    /// <summary>Phase increment per sample for a frequency in Hz.</summary>
    public static uint Increment(double hz) => (uint)Math.Round(hz / WavEncoder.SampleRate * 4294967296.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Read(uint phase)
    {
        // The index is the top 11 bits, so it and its neighbour always fall inside the table
        // (which carries one guard sample); skipping the bounds checks matters in the inner loop.
        nint i = (nint)(phase >> FractionBits);
        float f = (phase & FractionMask) * FractionScale;
        ref float start = ref MemoryMarshal.GetArrayDataReference(_table);
        float a = Unsafe.Add(ref start, i);
        return a + (Unsafe.Add(ref start, i + 1) - a) * f;
    }
}
