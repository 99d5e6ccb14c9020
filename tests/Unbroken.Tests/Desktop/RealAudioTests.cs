using System.Diagnostics;
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// What the game really plays: ALSA is pointed at a file device whose output goes into a pipe
/// this test drains at the pace of a sound card, so the sounds play in real time and their
/// samples can be looked at.
/// </summary>
public sealed class RealAudioTests : IClassFixture<VirtualScreen>
{
    // 48 kHz, two channels, 32-bit float: what the sound library asks a plain ALSA device for.
    private const int BytesPerSecond = 384_000;

    private readonly VirtualScreen _screen;

    public RealAudioTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void ThePassedMissionsSoundsReachTheSoundDevice()
    {
        Assert.True(OperatingSystem.IsLinux(), "the sound capture uses ALSA");
        using var temp = new TempFolder();
        string fifo = temp.File("capture.fifo");
        MakeFifo(fifo);
        string alsa = temp.Write(
            "asound.conf",
            "pcm.null { type null }\npcm.!default { type file slave.pcm \"null\" format \"raw\" file \"" + fifo + "\" }\n");
        string script = temp.Write("solve.txt", MissionPaths.Script(1, waitFirst: 10));
        string state = temp.File("state.json");

        var captured = new MemoryStream();
        var reader = new Thread(() => Drain(fifo, captured)) { IsBackground = true };
        reader.Start();
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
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
        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state)))
        {
            Assert.Contains("Success", doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
        }

        byte[] samples = captured.ToArray();
        Assert.True(samples.Length > BytesPerSecond / 2, "only " + samples.Length + " bytes of sound came out");
        float peak = 0;
        for (int i = 0; i + 4 <= samples.Length; i += 4)
        {
            peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(samples, i)));
        }

        Assert.InRange(peak, 0.05f, 1.0f);
    }

    private static void Drain(string fifo, MemoryStream into)
    {
        using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Read);
        var buffer = new byte[4096];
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
