namespace Unbroken.Media;

/// <summary>
/// The pitch of the step sounds: the stroke climbs a major scale from a fourth below the clip's
/// own pitch to a fifth above it (one octave in all) as it covers the board, so the sound rises
/// with every few blocks gained, falls with every step back, and a finished board ends on the
/// top of the scale whatever the board's size.
/// </summary>
public static class SStepPitch
{
    // Semitones of the major scale across one octave, counted from the clip's pitch.
    private static readonly float[] Factors = Make([-5, -3, -1, 0, 2, 4, 6, 7]);

    /// <summary>The pitch factor for a stroke of <paramref name="strokeLength"/> blocks on a board with <paramref name="blocksToCover"/>.</summary>
    public static float For(int strokeLength, int blocksToCover) => Factors[Degree(strokeLength, blocksToCover)];

    /// <summary>The scale degree (0 = lowest) for a stroke of that length.</summary>
    public static int Degree(int strokeLength, int blocksToCover)
    {
        if (blocksToCover <= 1 || strokeLength <= 1)
        {
            return 0;
        }

        float progress = Math.Min(1f, (strokeLength - 1) / (float)(blocksToCover - 1));
        return (int)MathF.Round(progress * (Factors.Length - 1));
    }

    private static float[] Make(ReadOnlySpan<int> semitones)
    {
        float[] factors = new float[semitones.Length];
        for (int i = 0; i < semitones.Length; i++)
        {
            factors[i] = MathF.Pow(2f, semitones[i] / 12f);
        }

        return factors;
    }
}
