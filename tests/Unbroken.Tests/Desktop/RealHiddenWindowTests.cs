using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A window taken off the screen (unmapped, as a desktop hides it) draws nothing until it is
/// shown again, and then draws at once: the frames drawn are counted, not timed. A still window
/// uncovered by another is drawn again, since without a compositor nothing else restores it.
/// </summary>
[Slow]
public sealed class RealHiddenWindowTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealHiddenWindowTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void AnUnmappedWindowDrawsNothingAndWakesWhenShown()
    {
        using var temp = new TempFolder();
        string stats = temp.File("stats.json");

        // The first board's start hint pulses without a pause, so a shown window draws every frame.
        using var window = new WindowDriver(
            _screen.RequireDisplay(),
            ["--frames", "900", "--stats-out", stats, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        window.WaitUntilReady();
        Thread.Sleep(4000);
        window.Xdo("windowunmap", "--sync", window.WindowId);
        Thread.Sleep(4000);
        window.Xdo("windowmap", "--sync", window.WindowId);

        Assert.Equal(0, window.WaitForExit());
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        int drawn = doc.RootElement.GetProperty("framesDrawn").GetInt32();

        // Four of the fifteen seconds were spent unmapped, undrawn; the five or so seconds before
        // and the six after were drawn, so shown again it woke.
        Assert.Equal(900, frames);
        Assert.True(drawn < frames - (frames / 5), drawn + " of " + frames + " frames drawn with the window unmapped for four seconds");
        Assert.True(drawn > frames / 2, "only " + drawn + " of " + frames + " frames drawn: the window did not wake when shown");
    }

    [Fact]
    public void AStillWindowUncoveredByAnotherShowsItsPictureAgain()
    {
        using var temp = new TempFolder();
        string script = temp.Write("settings.txt", "wait 30\nclick Panel_Game/Button_Settings\nwait 100000\n");
        using var window = new WindowDriver(
            _screen.RequireDisplay(),
            ["--replay", script, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path]);
        window.WaitUntilReady();

        // The settings panel open and still: the picture on screen is no longer drawn again.
        Thread.Sleep(3000);
        byte[] before = Grab(window.WindowId, out int width);
        for (int i = 0; i < 2; i++)
        {
            using (Process cover = StartX("xlogo", "-geometry", "500x400+300+150"))
            {
                try
                {
                    Thread.Sleep(800);
                }
                finally
                {
                    cover.Kill();
                    cover.WaitForExit();
                }
            }

            Thread.Sleep(800);
        }

        byte[] after = Grab(window.WindowId, out _);
        int worst = 0;
        for (int y = 150; y < 550; y++)
        {
            for (int x = 300; x < 800; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int at = (((y * width) + x) * 4) + c;
                    worst = Math.Max(worst, Math.Abs(before[at] - after[at]));
                }
            }
        }

        Assert.True(worst <= 8, "the uncovered part of the window differs from its picture by up to " + worst + " levels");
    }

    private Process StartX(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _screen.RequireDisplay();
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    // What the X server shows of the window (xwd's dump), as 4 bytes a pixel, blue first.
    private byte[] Grab(string windowId, out int width)
    {
        using Process xwd = StartX("xwd", "-id", windowId, "-silent");
        using var dump = new MemoryStream();
        xwd.StandardOutput.BaseStream.CopyTo(dump);
        xwd.WaitForExit();
        Assert.Equal(0, xwd.ExitCode);
        byte[] data = dump.ToArray();
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        int header = (int)Field(0);
        width = (int)Field(4);
        int height = (int)Field(5);
        Assert.Equal(32u, Field(11));
        Assert.Equal((uint)width * 4, Field(12));
        int pixels = header + ((int)Field(19) * 12);
        return data.AsSpan(pixels, width * height * 4).ToArray();
    }
}
