/*
 * Checks the synthesised sounds of SoundBank and the way ClipLibrary serves them. Render makes a
 * clip's WAV bytes anew, while Get hands out the shared copy; the tests hold the two equal and pin
 * their hashes. The Clip helper parses the shared copy, so that length, level, silence at the
 * ends, pitch glide and the loop join can be measured on samples. The last tests register clips as
 * factories in a ClipLibrary and check when a factory runs: on demand, in the background, or not
 * at all on a device that needs no sound.
 */
using System.Security.Cryptography;
using Unbroken.Media;
using Unbroken.Media.Synth;
using Unbroken.Platform;

namespace Unbroken.Tests.Media;

public class SoundBankTests
{
    /// <summary>
    /// The largest 16-bit sample, 32767; the limits below are integer fractions of it.
    /// </summary>
    private const int FullScale = short.MaxValue;

    private static WavClip Clip(string name) => WavClip.Parse(SoundBank.Get(name).Span);

    [Fact]
    public void OffersExactlyTheGamesClipNames()
    {
        // The order of the names is compared as well as the names themselves.
        Assert.Equal(
            ["BGM", "Button_Click", "BlockForward", "BlockBack", "MouseUp", "Success", "StartBlockRemind", "BlockRefused"],
            SoundBank.ClipNames);
        // Names are case-sensitive, and an unknown one throws from both Render and Get instead of
        // giving an empty clip.
        Assert.False(SoundBank.Contains("bgm"));
        Assert.Throws<ArgumentException>(() => SoundBank.Render("Missing"));
        Assert.Throws<ArgumentException>(() => SoundBank.Get("Missing"));
    }

    [Theory]
    [InlineData("BGM", 120.0, 180.0)]
    [InlineData("Button_Click", 0.03, 0.06)]
    [InlineData("BlockForward", 0.08, 0.15)]
    [InlineData("BlockBack", 0.08, 0.15)]
    [InlineData("MouseUp", 0.06, 0.2)]
    [InlineData("Success", 0.6, 1.0)]
    [InlineData("StartBlockRemind", 0.5, 1.0)]
    [InlineData("BlockRefused", 0.1, 0.25)]
    public void RendersAValidWavOfTheExpectedLengthAndLevel(string name, double minSeconds, double maxSeconds)
    {
        WavClip clip = Clip(name);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(16, clip.BitsPerSample);
        if (name == "BGM")
        {
            Assert.InRange(clip.Channels, 1, 2);
        }
        else
        {
            Assert.Equal(1, clip.Channels);
        }
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
        // Audible, yet with headroom: nothing reaches full scale, so nothing clips.
        int peak = clip.Samples.Max(s => s.Max(x => Math.Abs((int)x)));
        // The limits come to 8191 and 31128. Samples are widened to int before Abs, because Abs of
        // the short -32768 would throw.
        Assert.InRange(peak, FullScale / 4, FullScale * 95 / 100);
    }

    [Theory]
    [InlineData("Button_Click")]
    [InlineData("BlockForward")]
    [InlineData("BlockBack")]
    [InlineData("MouseUp")]
    [InlineData("Success")]
    [InlineData("StartBlockRemind")]
    [InlineData("BlockRefused")]
    public void EffectsStartAndEndInSilence(string name)
    {
        short[] s = Clip(name).Samples[0];
        // Integer division makes this 32. Two samples are checked at each end, so a lone zero next
        // to a loud sample does not pass; such a jump is heard as a click.
        const int nearZero = FullScale / 1000;

        Assert.InRange(Math.Abs((int)s[0]), 0, nearZero);
        Assert.InRange(Math.Abs((int)s[1]), 0, nearZero);
        Assert.InRange(Math.Abs((int)s[^1]), 0, nearZero);
        Assert.InRange(Math.Abs((int)s[^2]), 0, nearZero);
    }

    [Fact]
    public void MusicIsAtLeastTwoMinutesOfWholeBeats()
    {
        WavClip clip = Clip("BGM");

        Assert.True(clip.Seconds >= 120, $"{clip.Seconds} s");
        // One minute is 2,646,000 samples. The tempo must divide it evenly, or a beat would not be
        // a whole number of samples and the frame checks below could not hold.
        Assert.Equal(0, 44100 * 60 % MusicLoop.BeatsPerMinute);
        Assert.Equal(0, clip.Frames % MusicLoop.BeatSamples);
        Assert.Equal(MusicLoop.Beats, clip.Frames / MusicLoop.BeatSamples);
    }

    [Fact]
    public void MusicLoopJoinsLikeAnyOtherPointOfTheMusic()
    {
        foreach (short[] s in Clip("BGM").Samples)
        {
            int n = s.Length;
            int maxStep = 0;
            int maxBend = 0;
            // Stays one short of both ends, so each sample looked at has a neighbour on either
            // side.
            for (int i = 1; i < n - 1; i++)
            {
                maxStep = Math.Max(maxStep, Math.Abs(s[i + 1] - s[i]));
                // The bend is the difference between two successive steps: for samples 10, 14, 15
                // the steps are 4 and 1, and the formula gives 15 - 28 + 10 = -3, a bend of 3.
                maxBend = Math.Max(maxBend, Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
            }

            // Played as a loop, the last sample is followed by the first: the step and the bend
            // (change of slope) across that join must be no larger than anywhere inside.
            Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0, maxStep);
            // The join has two bends, one centred on the last sample and one on the first, and
            // each reaches across to the other end.
            Assert.InRange(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), 0, maxBend);
            Assert.InRange(Math.Abs(s[1] - 2 * s[0] + s[n - 1]), 0, maxBend);
            // Caps the yardstick itself at 1638. A click inside the music would raise maxBend and
            // let an equally rough join pass the checks above.
            Assert.True(maxBend < FullScale / 20, $"bend {maxBend}: the music has a click inside it");
        }
    }

    [Theory]
    [InlineData("BlockForward", true)]
    [InlineData("BlockBack", false)]
    public void StepsGlideUpForwardAndDownBack(string name, bool rises)
    {
        WavClip clip = Clip(name);
        int third = clip.Frames / 3;

        // The crossing rate stands in for pitch: a higher tone crosses zero more often per second.
        // Comparing the first third with the last leaves the middle of the glide out.
        double early = clip.CrossingRate(0, 0, third);
        double late = clip.CrossingRate(0, clip.Frames - third, clip.Frames);

        if (rises)
        {
            // Asks for a clear change of 15 percent: an early rate of 400 needs a late one above
            // 460. The falling case applies the same margin the other way round.
            Assert.True(late > early * 1.15, $"early {early:F0}/s, late {late:F0}/s");
        }
        else
        {
            Assert.True(late * 1.15 < early, $"early {early:F0}/s, late {late:F0}/s");
        }
    }

    [Fact]
    public void RenderingIsDeterministicAndMatchesTheSharedCopy()
    {
        foreach (string name in SoundBank.ClipNames)
        {
            // Two fresh renders are compared first, then the shared copy, so neither chance nor
            // caching can change a clip.
            byte[] first = SoundBank.Render(name);
            Assert.Equal(first, SoundBank.Render(name));
            Assert.True(first.AsSpan().SequenceEqual(SoundBank.Get(name).Span), name);
        }
    }

    // Every clip's bytes, pinned: the synthesis may be made faster or leaner, but a change that
    // moves a single sample (a sum taken in another order, a different rounding) fails here.
    // Change a hash only with a change meant to be heard.
    [Theory]
    [InlineData("BGM", "139A6D3ED1433E4FC0099667B4548124FA288728414E2B71284EE4BBDF0AB1FD")]
    [InlineData("Button_Click", "700FBCB5F0DC8EE97C26D6F869750251DF5BB84209C7590A20238C15A04503F6")]
    [InlineData("BlockForward", "85F87804C07D03248796A906BB5AE695FA032D71F7C79BCA050CFBAC9B9C89E1")]
    [InlineData("BlockBack", "64528F0C8AC5AA42EE839052E824BD6FB17CD284F50BC062686530E42ADF6AB7")]
    [InlineData("MouseUp", "580013177A820CED594380B5D317E60239B1BE414A36CB3821E14628A95F13E7")]
    [InlineData("Success", "8F1CE453E717396D2FF7CCF06CF09D99FD943977702D9FEA4B5C9DA5DA4F369A")]
    [InlineData("StartBlockRemind", "619CF691AA34AA5C1F73971283D5486269CD10BCD7B933D97AA8863EEB1AE2B7")]
    [InlineData("BlockRefused", "99F8E8BED1606B9E9F8F7D36CAB63EFCE464B9DDA761CCC2B023F172F9FD6FB0")]
    public void EveryClipKeepsItsExactBytes(string name, string sha256)
    {
        // ToHexString writes capital letters, so the pinned hashes must be in capitals too.
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(SoundBank.Render(name))));
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(SoundBank.Get(name).Span)));
    }

    [Fact]
    public void WriteAllWritesEveryClipAsAWavFile()
    {
        // A new name for each run keeps parallel runs apart and lets the file count below start
        // from nothing.
        string dir = Path.Combine(Path.GetTempPath(), "unbroken-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so WriteAll has to create it.
            SoundBank.WriteAll(dir);

            foreach (string name in SoundBank.ClipNames)
            {
                byte[] written = File.ReadAllBytes(Path.Combine(dir, name + ".wav"));
                Assert.True(written.AsSpan().SequenceEqual(SoundBank.Get(name).Span), name);
            }
            // Equal counts show that nothing besides the clips was written.
            Assert.Equal(SoundBank.ClipNames.Count, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task PrewarmLeavesEveryClipReady()
    {
        await SoundBank.Prewarm();

        foreach (string name in SoundBank.ClipNames)
        {
            Assert.False(SoundBank.Get(name).IsEmpty);
        }
    }

    [Fact]
    public void RegisterAllMakesEveryClipPlayableByNameWithItsLength()
    {
        var clips = new ClipLibrary(new NullAudioDevice());

        SoundBank.RegisterAll(clips);

        foreach (string name in SoundBank.ClipNames)
        {
            AudioClip? clip = clips.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip.Name);
            // Lengths in seconds are compared to six decimal places.
            Assert.Equal(Clip(name).Seconds, clip.Length, 6);
        }
    }

    [Fact]
    public void ADeviceThatPlaysNothingNeverHasAClipMade()
    {
        var clips = new ClipLibrary(new SilentCard());
        int made = 0;
        // The factory counts its runs, so the test can tell a clip that was handed out from one
        // that was made.
        clips.Register("Long", () =>
        {
            made++;
            return SoundBank.Get("Button_Click").ToArray();
        });

        AudioClip? clip = clips.Get("Long");
        Assert.NotNull(clip);
        // Get still returns a clip object, so callers need no special case for a silent machine,
        // yet the costly factory has not run.
        Assert.Equal(0, made);
    }

    [Fact]
    public void AClipMadeInTheBackgroundIsReadyOnlyOnceMadeAndIsMadeOnce()
    {
        var clips = new ClipLibrary(new NullAudioDevice());
        // Holds the factory back until the test opens it, which makes the state of a clip still
        // being made observable without relying on timing.
        using var gate = new ManualResetEventSlim();
        int made = 0;
        clips.Register("Tune", () =>
        {
            gate.Wait();
            // The factory runs on another thread once background making is on, hence the atomic
            // increment.
            Interlocked.Increment(ref made);
            return SoundBank.Get("Button_Click").ToArray();
        });

        // Headless (the default), every clip is ready: it is made when first asked for.
        Assert.True(clips.IsReady("Tune"));

        // From here on, IsReady tells whether the clip has really been made. It must be set before
        // the first Get, which would otherwise run the factory on this thread and wait at the
        // closed gate.
        clips.MakesInBackground = true;
        int collections = 0;
        clips.MadeInBackground = () => collections++;
        Assert.False(clips.IsReady("Tune"));
        clips.MakeInBackground("Tune");
        // The second request arrives while the first is still held at the gate, and must not start
        // another run; the count of made checks this.
        clips.MakeInBackground("Tune");
        Assert.False(clips.IsReady("Tune"));
        gate.Set();
        // Waits for the background work, but gives up after 30 seconds so that a clip never made
        // fails the test instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => clips.IsReady("Tune"), TimeSpan.FromSeconds(30)), "the clip was never made");

        Assert.Equal("Tune", clips.Get("Tune")!.Name);
        Assert.Equal(1, made);
        // The callback must have run once for the one clip made, despite the two requests.
        Assert.Equal(1, collections);

        // The bank's own clips are ready once they are rendered elsewhere.
        SoundBank.Get("Success");
        SoundBank.RegisterAll(clips);
        // Ready without a call to MakeInBackground, because the Get above has already rendered
        // this clip inside the bank.
        Assert.True(clips.IsReady("Success"));
    }

    // A machine without a sound card, as the desktop's device reports it.
    private sealed class SilentCard : IAudioDevice
    {
        private readonly NullAudioDevice _inner = new();

        /// <summary>
        /// False tells the library that it need not make the sound data before loading a clip.
        /// </summary>
        public bool NeedsSound => false;

        public AudioClip LoadClip(string name, ReadOnlySpan<byte> wav)
        {
            // Proves that the library passed no sound bytes, then lets the inner device build the
            // clip from the empty data.
            Assert.True(wav.IsEmpty);
            return _inner.LoadClip(name, wav);
        }

        public IAudioVoice CreateVoice() => _inner.CreateVoice();
    }
}
