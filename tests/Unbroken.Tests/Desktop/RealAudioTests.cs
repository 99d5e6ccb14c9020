using System.Diagnostics;
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// What the game really plays: ALSA is pointed at a file device whose output goes into a pipe
/// this test drains at the pace of a sound card, so the sounds play in real time and their
/// samples can be looked at.
/// </summary>
[Slow]
public sealed class RealAudioTests : IClassFixture<VirtualScreen>
{
    // 48 kHz, two channels, 32-bit float: what the sound library asks a plain ALSA device for.
    private const int SampleRate = 48_000;
    private const int Channels = 2;
    private const int BytesPerSecond = SampleRate * Channels * 4;

    private readonly VirtualScreen _screen;

    public RealAudioTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void ThePassedMissionsSoundsReachTheSoundDevice()
    {
        using var temp = new TempFolder();

        // Music off, so what is heard is the stroke's steps and the success sound.
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"False\"}");
        string script = temp.Write("solve.txt", MissionPaths.Script(1, waitFirst: 10));
        string state = temp.File("state.json");
        float[] samples = Capture(temp, ["--replay", script, "--state-out", state, "--prefs", prefs]);

        using (var doc = JsonDocument.Parse(File.ReadAllText(state)))
        {
            Assert.Contains("Success", doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
        }

        Assert.True(samples.Length > SampleRate * Channels / 2, "only " + samples.Length + " samples of sound came out");
        Assert.InRange(samples.Max(Math.Abs), 0.05f, 1.0f);
    }

    // Mission 1 drawn from the keys, far apart: the first Right presses the start block (one
    // sound) and steps on at once, the second steps again a while later. With the feedback
    // switch off (the default) the later step sounds at the press's pitch, with it on well above
    // it. A sound's pitch is read from how often its first 25 ms cross zero (before the step
    // that follows the press joins in), which a change of playing speed scales.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStepsSoundAtOnePitchUnlessFeedbackIsOn(bool feedback)
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"False\"}");
        temp.Write("desktop.json", feedback ? "{\"feedback\": true}" : "{}");
        string script = temp.Write("steps.txt", "wait 40\nkey Right\nwait 40\nkey Right\nwait 40\n");
        float[] samples = Capture(temp, ["--replay", script, "--prefs", prefs]);

        List<double> rates = StepRates(samples);
        string heard = string.Join(", ", rates.Select(r => r.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(rates.Count >= 2, "heard " + rates.Count + " sounds: " + heard);
        if (feedback)
        {
            // From the lowest note of the scale to the sixth: two thirds higher.
            Assert.True(rates[1] > rates[0] * 1.3, heard);
        }
        else
        {
            Assert.True(Math.Abs((rates[1] / rates[0]) - 1) < 0.08, heard);
        }
    }

    // Zero crossings a second over the first 25 ms of each sound that starts after a silence.
    private static List<double> StepRates(float[] samples)
    {
        const int block = SampleRate / 200;
        const float loud = 0.01f;
        var rates = new List<double>();
        int quietBlocks = 100;
        int frames = samples.Length / Channels;
        for (int start = 0; start + block < frames; start += block)
        {
            float peak = 0f;
            for (int i = start; i < start + block; i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i * Channels]));
            }

            if (peak < loud)
            {
                quietBlocks++;
                continue;
            }

            if (quietBlocks >= 20)
            {
                int window = SampleRate / 40;
                int crossings = 0;
                for (int i = start + 1; i < Math.Min(frames, start + window); i++)
                {
                    crossings += (samples[(i - 1) * Channels] < 0) != (samples[i * Channels] < 0) ? 1 : 0;
                }

                rates.Add(crossings * 40.0);
            }

            quietBlocks = 0;
        }

        return rates;
    }

    // The first board, drawn while its hint pulses, and the settings panel standing still, whose
    // frames are not drawn at all: the music streams on the same in both.
    [Theory]
    [InlineData("")]
    [InlineData("wait 30\nclick Panel_Game/Button_Settings\nwait 400\n")]
    public void TheMusicPlaysOnWithoutGaps(string script)
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"False\"}");
        string[] run = script.Length == 0 ? ["--frames", "300"] : ["--replay", temp.Write("still.txt", script)];
        float[] samples = Capture(temp, [.. run, "--prefs", prefs]);

        // From the first sound on, every tenth of a second carries music until the window closes.
        int block = SampleRate * Channels / 10;
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "no music was heard");
        int blocks = (samples.Length - first) / block - 1;
        Assert.True(blocks >= 30, "the music lasted only " + blocks + " tenths of a second");
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0;
            for (int i = first + b * block; i < first + (b + 1) * block; i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }

            Assert.True(peak > 0.002f, "the music fell silent " + (b / 10.0) + " s after it began");
        }
    }

    // The first start makes the music and saves it in the data folder; the next streams it from
    // there, the same bytes, heard without a gap from its start, and makes nothing.
    [Fact]
    public void ASecondStartStreamsTheMusicTheFirstSaved()
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"False\"}");
        Capture(temp, ["--frames", "30", "--prefs", prefs]);
        string saved = Unbroken.Desktop.SavedMusic.WavPath(Path.Combine(temp.Path, "cache"));
        Assert.True(File.ReadAllBytes(saved).AsSpan().SequenceEqual(Unbroken.Media.Synth.SoundBank.Get("BGM").Span), "the saved music is not the music");
        DateTime written = File.GetLastWriteTimeUtc(saved);

        float[] samples = Capture(temp, ["--frames", "300", "--prefs", prefs]);

        Assert.Equal(written, File.GetLastWriteTimeUtc(saved));
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "no music was heard");
        int block = SampleRate * Channels / 10;
        int blocks = ((samples.Length - first) / block) - 1;
        Assert.True(blocks >= 30, "the music lasted only " + blocks + " tenths of a second");
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0;
            for (int i = first + (b * block); i < first + ((b + 1) * block); i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }

            Assert.True(peak > 0.002f, "the music fell silent " + (b / 10.0) + " s after it began");
        }
    }

    [Fact]
    public void MusicSwitchedOnInTheGameIsHeardSoonAfter()
    {
        // Off at the start, so the music is made only when the player switches it on, on a
        // worker while the frames go on; it starts the moment it is made.
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"False\", \"SOUND_ON\": \"False\"}");
        string script = temp.Write("music.txt", "wait 30\nclick Panel_Game/Button_Settings\nwait 30\nclick Panel_Settings/Button_Music\nwait 240\n");
        float[] samples = Capture(temp, ["--replay", script, "--prefs", prefs]);

        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "no music was heard");
        Assert.True(samples.Length - first > SampleRate * Channels * 3, "the music began only " + ((samples.Length - first) / (double)(SampleRate * Channels)) + " s before the end");
    }

    // A long drag on the largest board with a sound card, sounds and music on, lifted only at
    // the end: every clip is made and loaded before the first frame that may play it, so the
    // lift (the first play of its sound) allocates nothing either. The first half of the run,
    // whose allocations the statistics leave out, is the drag's first rounds; the second, the
    // rest and the lift. Without a sound device the clips are silent ones, made before the
    // first frame as well.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALongDragAndItsFirstLiftAllocateNothingWithEverySoundPlaying(bool soundCard)
    {
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 80, \"MAX_MISSION\": 80}");
        IReadOnlyList<(int Row, int Col)> path = MissionPaths.Solution(80);
        var round = new System.Text.StringBuilder();
        for (int i = 1; i < path.Count - 2; i++)
        {
            round.Append("drag cell ").Append(path[i].Row).Append(' ').Append(path[i].Col).Append('\n');
        }

        for (int i = path.Count - 4; i >= 0; i--)
        {
            round.Append("drag cell ").Append(path[i].Row).Append(' ').Append(path[i].Col).Append('\n');
        }

        int roundFrames = (2 * (path.Count - 3)) + 1;
        var script = new System.Text.StringBuilder("wait 60\npress cell " + path[0].Row + " " + path[0].Col + "\n");
        for (int i = 0; i < 6; i++)
        {
            script.Append(round);
        }

        script.Append("hold 2\nrelease\nwait 40\n");
        string stats = temp.File("stats.json");
        string state = temp.File("state.json");
        string[] run = ["--replay", temp.Write("drag.txt", script.ToString()), "--prefs", prefs, "--stats-out", stats, "--state-out", state];
        if (soundCard)
        {
            Capture(temp, run);
        }
        else
        {
            DesktopProcess.Result silent = DesktopProcess.Run(
                [.. run, "--data-dir", temp.Path],
                new Dictionary<string, string?>
                {
                    ["DISPLAY"] = _screen.RequireDisplay(),
                    ["WAYLAND_DISPLAY"] = null,
                    ["ALSA_CONFIG_PATH"] = temp.Write("asound.conf", "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n"),
                    ["PULSE_SERVER"] = "unix:/nonexistent",
                });
            Assert.True(silent.ExitCode == 0, silent.ToString());
        }


        using (var snapshot = JsonDocument.Parse(File.ReadAllText(state)))
        {
            string?[] played = [.. snapshot.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString())];
            Assert.Contains("BlockBack", played);
            Assert.Equal("MouseUp", played.Last(name => name != "BGM"));
            Assert.Single(played, name => name == "MouseUp");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        Assert.InRange(frames / 2, 62 + roundFrames, 62 + (4 * roundFrames));
        Assert.Equal(0, doc.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    // Minimised, the game goes on at its own pace drawing nothing: the music streams on, and a
    // termination signal ends it at once (the window library would otherwise hold the loop
    // until the window came back).
    [Fact]
    public void AMinimisedWindowPlaysItsMusicOnAndEndsOnASignal()
    {
        Assert.True(OperatingSystem.IsLinux(), "the sound capture uses ALSA");
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"False\"}");
        string stats = temp.File("stats.json");
        string fifo = temp.File("capture.fifo");
        MakeFifo(fifo);
        string alsa = temp.Write(
            "asound.conf",
            "pcm.null { type null }\npcm.!default { type file slave.pcm \"null\" format \"raw\" file \"" + fifo + "\" }\n");
        var captured = new MemoryStream();
        var reader = new Thread(() => Drain(fifo, captured)) { IsBackground = true };
        reader.Start();
        double endedInSeconds;
        using (var game = new WindowDriver(
            _screen.RequireDisplay(),
            ["--prefs", prefs, "--data-dir", temp.Path, "--stats-out", stats],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa, ["PULSE_SERVER"] = "unix:/nonexistent" }))
        {
            game.WaitUntilReady();
            Thread.Sleep(1000);
            game.Iconify();
            Thread.Sleep(4000);
            var clock = Stopwatch.StartNew();
            using (var kill = Process.Start("kill", ["-TERM", game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.HasExitedWithin(TimeSpan.FromSeconds(20)), "the minimised game did not end on SIGTERM");
            endedInSeconds = clock.Elapsed.TotalSeconds;
            Assert.Equal(0, game.WaitForExit());
        }

        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the pipe was never closed");

        // The frames went on while minimised (four seconds of them), none of them drawn.
        using (var doc = JsonDocument.Parse(File.ReadAllText(stats)))
        {
            int frames = doc.RootElement.GetProperty("frames").GetInt32();
            int drawn = doc.RootElement.GetProperty("framesDrawn").GetInt32();
            Assert.True(frames - drawn > 200, (frames - drawn) + " of " + frames + " frames were left undrawn");
        }

        // The music was heard from its start to the end, the minimised seconds among them.
        byte[] bytes = captured.ToArray();
        float[] samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        int block = SampleRate * Channels / 10;
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "no music was heard");
        int blocks = ((samples.Length - first) / block) - 1;
        Assert.True(blocks >= 45, "the music lasted only " + blocks + " tenths of a second");
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0;
            for (int i = first + (b * block); i < first + ((b + 1) * block); i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }

            Assert.True(peak > 0.002f, "the music fell silent " + (b / 10.0) + " s after it began");
        }

        Assert.True(endedInSeconds < 5, "the game took " + endedInSeconds + " s to end on SIGTERM");
    }

    private float[] Capture(TempFolder temp, string[] args)
    {
        Assert.True(OperatingSystem.IsLinux(), "the sound capture uses ALSA");
        string fifo = temp.File("capture.fifo");
        File.Delete(fifo);
        MakeFifo(fifo);
        string alsa = temp.Write(
            "asound.conf",
            "pcm.null { type null }\npcm.!default { type file slave.pcm \"null\" format \"raw\" file \"" + fifo + "\" }\n");

        var captured = new MemoryStream();
        var reader = new Thread(() => Drain(fifo, captured)) { IsBackground = true };
        reader.Start();
        DesktopProcess.Result run = DesktopProcess.Run(
            [.. args, "--data-dir", temp.Path],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _screen.RequireDisplay(),
                ["WAYLAND_DISPLAY"] = null,
                ["ALSA_CONFIG_PATH"] = alsa,
                ["PULSE_SERVER"] = "unix:/nonexistent",
            });

        // Should the game never have opened the pipe, opening it here ends the reader's wait.
        if (reader.IsAlive)
        {
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }
        }

        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the pipe was never closed");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("sound", run.Stderr);

        byte[] bytes = captured.ToArray();
        float[] samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    private static void Drain(string fifo, MemoryStream into)
    {
        using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Read);
        byte[] buffer = new byte[4096];
        var clock = Stopwatch.StartNew();
        long total = 0;
        int n;
        while ((n = pipe.Read(buffer, 0, buffer.Length)) > 0)
        {
            into.Write(buffer, 0, n);
            total += n;
            double ahead = (double)total / BytesPerSecond - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    private static void MakeFifo(string path)
    {
        var start = new ProcessStartInfo("mkfifo") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        using Process process = Process.Start(start)!;
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)) && process.ExitCode == 0, "cannot make a pipe at " + path);
    }
}
