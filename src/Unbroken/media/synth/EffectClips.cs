namespace Unbroken.Media.Synth;

/// <summary>The short sound effects, each a small recipe of partials and envelopes.</summary>
internal static class EffectClips
{
    // A soft, round timbre: mostly fundamental, a little warmth above it.
    private static ReadOnlySpan<double> Soft => [1.0, 0.16, 0.05];
    private static ReadOnlySpan<double> Bell => [1.0, 0.32, 0.12, 0.05];

    /// <summary>
    /// A step onto the next block: a quick rise of a fifth (D5 to A5). Short and soft-edged because
    /// a fast drag fires it ten or more times a second and the copies overlap.
    /// </summary>
    public static float[] BlockForward() => Step(587.33, 880.00, 0.12, 0.5f);

    /// <summary>A step back: the mirror image, falling a fifth (G5 to C5), a touch quieter.</summary>
    public static float[] BlockBack() => Step(783.99, 523.25, 0.11, 0.44f);

    private static float[] Step(double fromHz, double toHz, double seconds, float peak)
    {
        const double glide = 0.085;
        var shot = new ShotBuilder(seconds);
        for (int k = 0; k < Soft.Length; k++)
        {
            shot.Partial(fromHz * (k + 1), toHz * (k + 1), glide, Soft[k], 0.006, 0.06 / (1 + k));
        }
        return shot.Finish(0.002, 0.03, peak);
    }

    /// <summary>
    /// A step the stroke may not take: a soft, low double knock (two short taps a minor second
    /// apart, the second a touch lower), muffled so it says "not there" without scolding.
    /// </summary>
    public static float[] BlockRefused()
    {
        var shot = new ShotBuilder(0.16);
        shot.Partial(233.08, 220.00, 0.03, 1.0, 0.003, 0.028)
            .Partial(466.16, 440.00, 0.03, 0.22, 0.003, 0.014)
            .Partial(220.00, 207.65, 0.03, 0.8, 0.003, 0.03, 0.065)
            .Partial(440.00, 415.30, 0.03, 0.16, 0.003, 0.015, 0.065);
        return shot.Finish(0.002, 0.03, 0.42f);
    }

    /// <summary>Lifting the finger: a soft low blip that sags slightly (D4 to A3).</summary>
    public static float[] MouseUp()
    {
        var shot = new ShotBuilder(0.13);
        shot.Partial(293.66, 220.00, 0.10, 1.0, 0.008, 0.06)
            .Partial(587.32, 440.00, 0.10, 0.18, 0.008, 0.03);
        return shot.Finish(0.002, 0.035, 0.5f);
    }

    /// <summary>
    /// The mission is passed: a bright rising arpeggio C5 E5 G5 C6, with a high sparkle on the
    /// last note, each note ringing on under the next.
    /// </summary>
    public static float[] Success()
    {
        var shot = new ShotBuilder(0.9);
        double[] notes = [523.25, 659.26, 783.99, 1046.50];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            shot.Tone(notes[i], Bell, last ? 1.0 : 0.8, 0.003, last ? 0.32 : 0.2, i * 0.075);
        }
        shot.Partial(2093.0, 2093.0, 0, 0.12, 0.003, 0.12, 3 * 0.075);
        return shot.Finish(0.002, 0.15, 0.7f);
    }

    /// <summary>
    /// The start-block hint: one soft chime on E5 with a slightly inharmonic overtone for a bell
    /// colour. It repeats with each hint pulse, so it is gentle and unhurried.
    /// </summary>
    public static float[] StartBlockRemind()
    {
        var shot = new ShotBuilder(0.8);
        shot.Partial(659.26, 659.26, 0, 1.0, 0.01, 0.28)
            .Partial(1318.5, 1318.5, 0, 0.25, 0.01, 0.14)
            .Partial(659.26 * 2.76, 659.26 * 2.76, 0, 0.08, 0.008, 0.08);
        return shot.Finish(0.003, 0.2, 0.45f);
    }

    /// <summary>A button press: a dry, very short tick of bright noise over a high partial.</summary>
    public static float[] ButtonClick()
    {
        var shot = new ShotBuilder(0.045);
        shot.Noise(0.6, 0.0007, 0.004, 0x5EEDu)
            .Partial(1760, 1760, 0, 0.7, 0.0007, 0.006)
            .Partial(3520, 3520, 0, 0.2, 0.0007, 0.003);
        return shot.Finish(0.0007, 0.012, 0.5f);
    }
}
