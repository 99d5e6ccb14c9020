namespace Unbroken.Media;

/// <summary>
/// The background music: eight bars of 4/4 at 80 bpm (32 beats, 24 s), a warm two-voice pad
/// on a gentle progression, a soft bass and a sparse bell-like figure with its own echoes.
/// </summary>
internal static class MusicLoop
{
    public const int BeatsPerMinute = 80;
    public const int Beats = 32;
    public const int BeatSamples = WavEncoder.SampleRate * 60 / BeatsPerMinute;
    public const int LoopSamples = Beats * BeatSamples;
    private const int BarSamples = 4 * BeatSamples;
    private const int Sr = WavEncoder.SampleRate;

    // Cmaj7 | Am7 | Fmaj7 | Gadd9 | Em7 | Am7 | Dm7 | G7sus4, then back home to C.
    // Bass roots and close pad voicings (MIDI numbers) chosen so each chord moves by small steps.
    private static readonly int[] Roots = [36, 33, 41, 43, 40, 33, 38, 43];
    private static readonly int[][] Chords =
    [
        [55, 59, 64],     // G3 B3 E4
        [55, 60, 64],     // G3 C4 E4
        [57, 60, 64],     // A3 C4 E4
        [55, 59, 62, 69], // G3 B3 D4 A4
        [55, 59, 62, 64], // G3 B3 D4 E4
        [55, 60, 64, 67], // G3 C4 E4 G4
        [57, 60, 62, 65], // A3 C4 D4 F4
        [55, 60, 62, 65], // G3 C4 D4 F4
    ];

    // The figure: (beat, MIDI note). Mostly pentatonic, a few notes a bar, with space to breathe.
    private static readonly (double Beat, int Note)[] Figure =
    [
        (0, 76), (1.5, 79), (3, 74),
        (4.5, 72), (6, 76),
        (8, 81), (9.5, 79), (11, 76),
        (12, 74), (14.5, 79),
        (16, 79), (17.5, 76), (19, 74),
        (20.5, 72), (22, 69),
        (24, 74), (25.5, 81), (27, 77),
        (28, 74), (30, 72),
    ];

    private static readonly double[] PadHarmonics = [1.0, 0.42, 0.22, 0.12, 0.07, 0.04, 0.025, 0.015];
    private static readonly double[] BassHarmonics = [1.0, 0.12, 0.03];
    private static readonly double[] BellHarmonics = [1.0, 0.22, 0.06, 0.03];
    private static readonly double[] EchoHarmonics = [1.0, 0.1, 0.02];

    // Two copies of each pad note, 4 cents either side, spread left and right: their slow
    // beating is the pad's shimmer.
    private static readonly double Detune = Math.Pow(2, 4.0 / 1200);
    private const int PadLength = BarSamples + (int)(1.8 * Sr);
    private const int BellLength = (int)(2.4 * Sr);
    private const int EchoLength = (int)(2.0 * Sr);
    private const int EchoDelay = BeatSamples * 3 / 4;

    public static (float[] Left, float[] Right) Render()
    {
        var mix = new LoopMixer(LoopSamples);
        var pad = new Wavetable(PadHarmonics);
        var bass = new Wavetable(BassHarmonics);
        var bell = new Wavetable(BellHarmonics);
        var echo = new Wavetable(EchoHarmonics);
        // Each sound of a given pitch is rendered once and mixed wherever it recurs.
        var rendered = new Dictionary<(Wavetable, double), float[]>();
        float[] Note(Wavetable wave, double hz, Func<Wavetable, double, float[]> render)
        {
            if (!rendered.TryGetValue((wave, hz), out float[]? note))
            {
                note = render(wave, hz);
                rendered.Add((wave, hz), note);
            }
            return note;
        }
        static float[] PadNote(Wavetable w, double hz) =>
            LoopMixer.RenderNote(w, hz, (int)(1.2 * Sr), 6, PadLength, (int)(1.8 * Sr));
        static float[] BassNote(Wavetable w, double hz) =>
            LoopMixer.RenderNote(w, hz, (int)(0.35 * Sr), 4, BarSamples + Sr, (int)(1.2 * Sr));
        static float[] BellNote(Wavetable w, double hz) =>
            LoopMixer.RenderNote(w, hz, (int)(0.006 * Sr), 0.7, BellLength, (int)(0.6 * Sr));
        static float[] EchoNote(Wavetable w, double hz) =>
            LoopMixer.RenderNote(w, hz, (int)(0.018 * Sr), 0.6, EchoLength, (int)(0.6 * Sr));

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            int start = bar * BarSamples;
            foreach (int midi in Chords[bar])
            {
                mix.Mix(Note(pad, Hz(midi) / Detune, PadNote), start, 0.16f, 0.3f);
                mix.Mix(Note(pad, Hz(midi) * Detune, PadNote), start, 0.16f, 0.7f);
            }
            mix.Mix(Note(bass, Hz(Roots[bar]), BassNote), start, 0.34f, 0.5f);
        }

        for (int i = 0; i < Figure.Length; i++)
        {
            (double beat, int midi) = Figure[i];
            int start = (int)Math.Round(beat * BeatSamples);
            float[] echoNote = Note(echo, Hz(midi), EchoNote);
            mix.Mix(Note(bell, Hz(midi), BellNote), start, 0.2f, i % 2 == 0 ? 0.45f : 0.55f);
            mix.Mix(echoNote, start + EchoDelay, 0.075f, 0.15f);
            mix.Mix(echoNote, start + 2 * EchoDelay, 0.035f, 0.85f);
        }

        return mix.Finish(0.7f);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
