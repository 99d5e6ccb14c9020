namespace Unbroken.Media.Synth;

/// <summary>
/// The background music: forty bars of 4/4 at 80 bpm (160 beats, exactly two minutes) before it
/// repeats. Five sections of eight bars share one material (a warm two-voice pad, a soft bass
/// and a sparse bell-like figure with its own echoes): the theme, the theme answered by a livelier
/// figure, a bridge on a related progression with a higher, slower figure, the theme again half a
/// beat late with its figure doubled an octave down, and a quiet close that thins the theme out and leads back
/// to the start. The loop is a whole number of beats and every note that rings past its end goes
/// on at its beginning, so it joins like any other point of the music.
/// </summary>
internal static class MusicLoop
{
    public const int BeatsPerMinute = 80;
    public const int Bars = 40;
    public const int Beats = Bars * 4;
    public const int BeatSamples = WavEncoder.SampleRate * 60 / BeatsPerMinute;
    public const int LoopSamples = Beats * BeatSamples;
    private const int BarSamples = 4 * BeatSamples;
    private const int Sr = WavEncoder.SampleRate;

    // Bass roots and close pad voicings (MIDI numbers), chosen so each chord moves by small steps.
    // Theme: Cmaj7 | Am7 | Fmaj7 | Gadd9 | Em7 | Am7 | Dm7 | G7sus4, then back home to C.
    private static readonly int[] ThemeRoots = [36, 33, 41, 43, 40, 33, 38, 43];
    private static readonly int[][] ThemeChords =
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

    // Bridge: Fmaj7 | G6 | Em7 | Am7 | Dm7 | Em7 | Fmaj7 | G7sus4, the same colours reordered.
    private static readonly int[] BridgeRoots = [41, 43, 40, 33, 38, 40, 41, 43];
    private static readonly int[][] BridgeChords =
    [
        [57, 60, 64],     // A3 C4 E4
        [55, 59, 64],     // G3 B3 E4
        [55, 59, 62, 64], // G3 B3 D4 E4
        [55, 60, 64],     // G3 C4 E4
        [57, 60, 62, 65], // A3 C4 D4 F4
        [55, 59, 62, 67], // G3 B3 D4 G4
        [57, 60, 64, 69], // A3 C4 E4 A4
        [55, 60, 62, 65], // G3 C4 D4 F4
    ];

    // The figures: (beat within the section, MIDI note). Mostly pentatonic, a few notes a bar,
    // with space to breathe.
    private static readonly (double Beat, int Note)[] Theme =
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

    // The theme answered: the same shape with more movement inside each bar.
    private static readonly (double Beat, int Note)[] Answer =
    [
        (0, 76), (1, 79), (1.5, 81), (3, 79),
        (4.5, 76), (5.5, 72), (6, 74),
        (8, 72), (9.5, 76), (10, 79), (11, 81),
        (12, 79), (13.5, 74), (14.5, 76),
        (16, 74), (17.5, 79), (19, 76),
        (20, 72), (21.5, 76), (22, 81),
        (24, 77), (25.5, 74), (27, 69),
        (28, 72), (29.5, 74), (31, 67),
    ];

    // The bridge: higher and slower, two long notes a bar, falling to F so the theme's E resolves it.
    private static readonly (double Beat, int Note)[] Bridge =
    [
        (0, 81), (2, 84),
        (4.5, 83), (6, 79),
        (8, 79), (10, 76),
        (12.5, 72), (14, 76),
        (16, 77), (18, 81),
        (20.5, 79), (22, 83),
        (24, 84), (26, 81),
        (28, 79), (30, 77),
    ];

    // The theme come back: every note half a beat late, so the tune leans against the pulse.
    private static readonly (double Beat, int Note)[] Returning = Shifted(Theme, 0.5);

    // The close: the theme's first note of every bar, and a last turn that leads back in.
    private static readonly (double Beat, int Note)[] Close =
    [
        (0, 76), (4.5, 72), (8, 81), (12, 74),
        (16, 79), (20.5, 72), (24, 74), (28, 74), (30, 72), (31, 71),
    ];

    private static readonly Section[] Sections =
    [
        new(ThemeRoots, ThemeChords, Theme, 1f, 0.2f, false, false),
        new(ThemeRoots, ThemeChords, Answer, 1f, 0.2f, false, true),
        new(BridgeRoots, BridgeChords, Bridge, 0.9f, 0.19f, false, true),
        new(ThemeRoots, ThemeChords, Returning, 1f, 0.2f, true, false),
        new(ThemeRoots, ThemeChords, Close, 0.85f, 0.17f, false, false),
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
    private const int SectionSamples = 8 * BarSamples;

    /// <summary>
    /// One channel: two minutes of stereo would be twice the memory and twice the mixing at
    /// start-up, and the pad's slow beating, which is what the stereo spread carried, is heard
    /// just as well from one speaker.
    /// </summary>
    public const bool Mono = true;

    /// <summary>The loop as a 16-bit WAV file.</summary>
    public static byte[] RenderWav()
    {
        var mix = new LoopMixer(LoopSamples, Mono);
        var pad = new Wavetable(PadHarmonics);
        var bass = new Wavetable(BassHarmonics);
        var bell = new Wavetable(BellHarmonics);
        var echo = new Wavetable(EchoHarmonics);
        // Each sound of a given pitch is rendered once, when the loop is made, and mixed
        // wherever it recurs.
        var notes = new Dictionary<(Wavetable, double), LoopNote>();
        LoopNote Note(Wavetable wave, double hz, Func<Wavetable, double, LoopNote> make)
        {
            if (!notes.TryGetValue((wave, hz), out LoopNote? note))
            {
                note = make(wave, hz);
                notes.Add((wave, hz), note);
            }
            return note;
        }
        static LoopNote PadNote(Wavetable w, double hz) =>
            new(w, hz, (int)(1.2 * Sr), 6, PadLength, (int)(1.8 * Sr));
        static LoopNote BassNote(Wavetable w, double hz) =>
            new(w, hz, (int)(0.35 * Sr), 4, BarSamples + Sr, (int)(1.2 * Sr));
        static LoopNote BellNote(Wavetable w, double hz) =>
            new(w, hz, (int)(0.006 * Sr), 0.7, BellLength, (int)(0.6 * Sr));
        static LoopNote EchoNote(Wavetable w, double hz) =>
            new(w, hz, (int)(0.018 * Sr), 0.6, EchoLength, (int)(0.6 * Sr));

        // The pads and bass of a progression are the same wherever it recurs, so each is mixed
        // once as an eight-bar block and the block is laid into every section that plays it.
        // Every section ends on the same G7sus4 bar, so a block whose last notes ring on into its
        // own start sounds exactly as if they rang on into whichever section follows.
        var blocks = new Dictionary<int[][], LoopMixer>(ReferenceEqualityComparer.Instance);
        foreach (Section part in Sections)
        {
            if (!blocks.ContainsKey(part.Chords))
            {
                blocks.Add(part.Chords, Accompaniment(part, pad, bass, Note, PadNote, BassNote));
            }
        }

        for (int section = 0; section < Sections.Length; section++)
        {
            Section part = Sections[section];
            int sectionStart = section * SectionSamples;
            mix.MixStereo(blocks[part.Chords], sectionStart, part.PadLevel);
            for (int bar = 0; bar < part.Chords.Length && part.WalkingBass; bar++)
            {
                // A soft fifth on the third beat keeps the livelier sections moving.
                int start = sectionStart + (bar * BarSamples);
                mix.Mix(Note(bass, Hz(part.Roots[bar] + 7), BassNote), start + (2 * BeatSamples), 0.14f, 0.5f);
            }

            (double Beat, int Note)[] figure = part.Figure;
            for (int i = 0; i < figure.Length; i++)
            {
                (double beat, int midi) = figure[i];
                int start = sectionStart + (int)Math.Round(beat * BeatSamples);
                LoopNote echoNote = Note(echo, Hz(midi), EchoNote);
                mix.Mix(Note(bell, Hz(midi), BellNote), start, part.BellGain, i % 2 == 0 ? 0.45f : 0.55f);
                mix.Mix(echoNote, start + EchoDelay, 0.075f, 0.15f);
                mix.Mix(echoNote, start + (2 * EchoDelay), 0.035f, 0.85f);
                if (part.LowDouble)
                {
                    mix.Mix(Note(echo, Hz(midi - 12), EchoNote), start, 0.09f, i % 2 == 0 ? 0.6f : 0.4f);
                }
            }
        }

        return mix.FinishWav(0.7f);
    }

    private static LoopMixer Accompaniment(
        Section part,
        Wavetable pad,
        Wavetable bass,
        Func<Wavetable, double, Func<Wavetable, double, LoopNote>, LoopNote> note,
        Func<Wavetable, double, LoopNote> padNote,
        Func<Wavetable, double, LoopNote> bassNote)
    {
        var block = new LoopMixer(SectionSamples, Mono);
        for (int bar = 0; bar < part.Chords.Length; bar++)
        {
            int start = bar * BarSamples;
            foreach (int midi in part.Chords[bar])
            {
                block.Mix(note(pad, Hz(midi) / Detune, padNote), start, 0.16f, 0.3f);
                block.Mix(note(pad, Hz(midi) * Detune, padNote), start, 0.16f, 0.7f);
            }

            block.Mix(note(bass, Hz(part.Roots[bar]), bassNote), start, 0.34f, 0.5f);
        }

        return block;
    }

    private static (double Beat, int Note)[] Shifted((double Beat, int Note)[] figure, double beats)
    {
        var shifted = new (double Beat, int Note)[figure.Length];
        for (int i = 0; i < figure.Length; i++)
        {
            shifted[i] = (figure[i].Beat + beats, figure[i].Note);
        }

        return shifted;
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private sealed record Section(
        int[] Roots,
        int[][] Chords,
        (double Beat, int Note)[] Figure,
        float PadLevel,
        float BellGain,
        bool LowDouble,
        bool WalkingBass);
}
