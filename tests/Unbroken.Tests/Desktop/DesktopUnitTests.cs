/*
 * Calls the desktop shell's classes directly, with writers, lookups and clocks passed in where the
 * program would use the real ones. Tests that need a running engine build a HeadlessHost, step it
 * by frames and then read the input state or a snapshot, which WriteSnapshot turns into JSON. Wav
 * makes the sound data for the audio test. MouseButtonEvents and StartupMemory hold static state
 * shared by the whole process, so their tests first bring it to a known point.
 */
using System.Numerics;
using System.Text.Json;
using Unbroken.Desktop;
using Unbroken.Desktop.Share;
using Unbroken.Platform;

namespace Unbroken.Tests.Desktop;

/// <summary>The desktop shell's pure parts, in process: no window, no sound.</summary>
public sealed class DesktopUnitTests
{
    /// <summary>
    /// The digits after the colon number the display, and a screen suffix such as .0 is dropped. An
    /// empty host or "unix" means a local socket. Any other host means TCP on port 6000 plus the
    /// number, so localhost:10.0 gives 6010. A name that starts as a path is itself the socket,
    /// colon and number included.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", null, 0)]
    [InlineData(":12.0", "/tmp/.X11-unix/X12", null, 0)]
    [InlineData("unix:3", "/tmp/.X11-unix/X3", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    [InlineData("/tmp/launch-x/org.xquartz:0", "/tmp/launch-x/org.xquartz:0", null, 0)]
    public void DisplayNamesBecomeTheServersAddress(string display, string? socket, string? host, int port)
    {
        Assert.True(DisplayProbe.TryParseDisplay(display, out string? s, out string? h, out int p));
        Assert.Equal((socket, host, port), (s, h, p));
    }

    [Theory]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void UnknownDisplayFormsAreLeftToTheWindowLibrary(string display)
    {
        Assert.False(DisplayProbe.TryParseDisplay(display, out _, out _, out _));
    }

    [Fact]
    public void NoDisplayVariablesMeanNoDisplayOnLinux()
    {
        // The lookup is passed in and answers null to every name, so the real environment of the
        // test machine has no say.
        string? problem = DisplayProbe.Problem(_ => null);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(DisplayProbe.NoDisplayMessage, problem);
        }
        else
        {
            Assert.Null(problem);
        }
    }

    /// <summary>
    /// The rows cover sizes too small and too large, a negative count, a screenshot asked of a run
    /// without a window, an output folder that doesn't exist, an option without its value and a
    /// stray word.
    /// </summary>
    [Theory]
    [InlineData("--width 10", "--width")]
    [InlineData("--height 20000", "--height")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--headless --screenshot a.png --frames 3", "--screenshot")]
    [InlineData("--state-out /nonexistent-folder/state.json", "--state-out")]
    [InlineData("--frames", "--frames")]
    [InlineData("extra", "extra")]
    public void BadOptionsGiveOneLineAndExitTwo(string args, string named)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // A returned code means the program should stop with it. Null means the options are good
        // and the start goes on.
        int? exit = DesktopCommandLine.TryParse(args.Split(' '), output, error, out DesktopOptions? options);

        Assert.Equal(ExitCode.BadInput, exit);
        Assert.Null(options);
        // Dropping empty entries removes the piece after the final line break, so Single counts
        // only real lines.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    [Fact]
    public void GoodOptionsAreTakenAsGiven()
    {
        string[] args = ["--prefs", "p.json", "--width", "800", "--height", "600", "--headless", "--frames", "12", "--dev-host"];
        int? exit = DesktopCommandLine.TryParse(args, TextWriter.Null, TextWriter.Null, out DesktopOptions? options);

        Assert.Null(exit);
        // The options are compared as a whole by value, so a field changed without being asked for
        // fails the test too. SizeGiven becomes true because a size was on the command line.
        Assert.Equal(
            new DesktopOptions { PrefsPath = "p.json", Width = 800, Height = 600, SizeGiven = true, Headless = true, Frames = 12, DevHost = true },
            options);
    }

    [Fact]
    public void DefaultsAreAWindowOf1280By720()
    {
        DesktopCommandLine.TryParse([], TextWriter.Null, TextWriter.Null, out DesktopOptions? options);
        // SizeGiven stays false here, which tells the default size apart from the same size asked
        // for.
        Assert.Equal((1280, 720, false, false), (options!.Width, options.Height, options.SizeGiven, options.Headless));
    }

    [Fact]
    public void HelpListsTheOptionsAndExitsZero()
    {
        var output = new StringWriter();
        // Help returns 0 and not null: it is a successful end, and no window may follow. The text
        // goes to the output writer, not the error one.
        int? exit = DesktopCommandLine.TryParse(["--help"], output, TextWriter.Null, out _);

        Assert.Equal(0, exit);
        foreach (string option in new[] { "--prefs", "--data-dir", "--width", "--height", "--headless", "--replay", "--frames", "--screenshot", "--state-out", "--stats-out", "--dev-host" })
        {
            Assert.Contains(option, output.ToString());
        }
    }

    [Fact]
    public void VersionNamesTheGameAndItsNumberAndExitsZero()
    {
        var output = new StringWriter();
        var help = new StringWriter();
        int? exit = DesktopCommandLine.TryParse(["--version"], output, TextWriter.Null, out _);
        DesktopCommandLine.TryParse(["--help"], help, TextWriter.Null, out _);

        Assert.Equal(0, exit);
        // The pattern is anchored at both ends, so the version must be the only line. The optional
        // \r allows for the line end on Windows.
        Assert.Matches(@"^Unbroken [0-9]+\.[0-9]+\.[0-9]+\r?\n$", output.ToString());
        // The end card names the very number the command line gives.
        Assert.Equal("Unbroken " + Unbroken.UI.SUIEndPanel.VersionLine["Version ".Length..], output.ToString().TrimEnd());
        // The packaging script's icon export is not a player's option.
        Assert.DoesNotContain("--export-icons", help.ToString());
    }

    [Theory]
    [InlineData(255, 255, 255, 255, 255, 255, 255, 255)]
    [InlineData(200, 100, 50, 0, 0, 0, 0, 0)]
    [InlineData(255, 128, 0, 128, 128, 64, 0, 128)]
    public void TintsArePremultipliedForTheAtlas(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        // Each colour is multiplied by alpha / 255 and alpha itself is kept. In the last row 255
        // becomes 128, and 128 x 128 / 255 = 64.25 becomes 64. Zero alpha clears the colours as
        // well.
        Raylib_cs.Color c = SceneRenderer.Premultiply(new Color32(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    // Frames are shown in part only where the renderer draws in software and the copy is offered
    // by its exact name.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("softpipe", "GLX_MESA_copy_sub_buffer", true)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "GLX_ARB_create_context GLX_MESA_copy_sub_buffer_x", false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "", false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "GLX_MESA_copy_sub_buffer", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "GLX_MESA_copy_sub_buffer", false)]
    [InlineData(null, "GLX_MESA_copy_sub_buffer", false)]
    public void FramesAreShownInPartOnlyBySoftwareRenderersThatOfferTheCopy(string? renderer, string? extensions, bool inPart)
    {
        // The renderer is asked first, so a null or hardware renderer settles the answer before
        // the extensions are looked at. A null extension list does reach HasExtension and must
        // give false without throwing.
        Assert.Equal(inPart, SubBufferPresenter.IsSoftware(renderer) && SubBufferPresenter.HasExtension(extensions, "GLX_MESA_copy_sub_buffer"));
    }

    /// <summary>
    /// Only the http and https rows pass. Another scheme is refused, as is text that is no address
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/games", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("'; rm -rf ~; echo '", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        Assert.Equal(opened, SystemUrlOpener.IsWebAddress(url));
    }

    /// <summary>
    /// The values needn't be sorted: the middle of 5, 1, 3 is 3. The result is one of the values
    /// and not a blend, so 0.99 of ten values gives the tenth, 100, where interpolation would give
    /// about 91.8. No values give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 3 }, 0.5, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new double[] { }, 0.5, 0)]
    public void PercentilesPickTheRankedValue(double[] values, double p, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(values, p));
    }

    [Fact]
    public void MeasuringFramesAllocatesNothing()
    {
        var stats = new FrameStats(2000);
        // The first calls may allocate for reasons of their own, such as compilation, so a few
        // frames run before the window opens.
        for (int i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 1000; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }

        Assert.Equal(0, window.Close());
        // The 10 warm-up frames are counted along with the 1000 measured ones.
        Assert.Equal(1010, stats.Frames);
    }

    [Fact]
    public void PlayThatAllocatesGetsAYoungCollectionOnceItHasAllocatedEnough()
    {
        StartupMemory.ReleaseWhenReady(boardShown: true, Task.CompletedTask);
        // This call comes before the count is read, so a collection it makes isn't taken for one
        // caused by the allocations below.
        StartupMemory.CollectYoungWhenDue();
        int before = GC.CollectionCount(0);

        // Small pieces, as play allocates them, that the collector would leave for later.
        for (long made = 0; made < 2 * StartupMemory.YoungBytes; made += 1024)
        {
            // On a 64-bit runtime an array of 1000 bytes takes 1024 with its header, which is the
            // loop's step. KeepAlive stops the unused allocation from being optimised away.
            GC.KeepAlive(new byte[1000]);
        }

        bool collected = StartupMemory.CollectYoungWhenDue();
        // The runtime may collect by itself during the loop and leave the call nothing to do, so
        // either outcome passes.
        Assert.True(collected || GC.CollectionCount(0) > before);
    }

    [Fact]
    public void TheMemorySeriesGivesTheStartAndTheEndWithRealFigures()
    {
        // With an hour between samples the timer can't add a second one during the test, which
        // limits the series to the start and the end.
        using var memory = new MemorySeries(TimeSpan.FromHours(1));
        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, because it holds back its last
        // bytes until then.
        using (var w = new Utf8JsonWriter(stream))
        {
            memory.Write(w);
        }

        using var json = JsonDocument.Parse(stream.ToArray());
        List<JsonElement> samples = [.. json.RootElement.EnumerateArray()];

        // The timer's first sample may not have run yet: the end's always has.
        Assert.InRange(samples.Count, 1, 2);
        foreach (JsonElement sample in samples)
        {
            Assert.True(sample.GetProperty("residentBytes").GetInt64() > 1 << 20);
            Assert.True(sample.GetProperty("managedCommittedBytes").GetInt64() > 0);
            if (OperatingSystem.IsLinux())
            {
                long anonymous = sample.GetProperty("anonymousBytes").GetInt64();
                // Anonymous memory is counted as a part of the resident memory, so it can't exceed
                // it.
                Assert.InRange(anonymous, 1, sample.GetProperty("residentBytes").GetInt64());
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(40)]
    [InlineData(200)]
    public void ABurstOfClicksLosesNoReleaseAndNoClick(int clicks)
    {
        var host = new HeadlessHost();
        var finger = new MouseFinger(host.Engine.Input, everyEvent: true);
        // The queue is static, and events left by another test would upset the counts below.
        MouseButtonEvents.Clear();

        // The button goes down in one frame; in the next it comes up and is clicked again and
        // again, and the last event of all is a release.
        MouseButtonEvents.Note(new MouseButtonEvents.Event(0, true, Vector2.One));
        finger.Poll();
        host.RunFrame();
        Assert.True(host.Engine.Input.IsDown);
        MouseButtonEvents.Note(new MouseButtonEvents.Event(0, false, Vector2.One));
        for (int i = 0; i < clicks; i++)
        {
            MouseButtonEvents.Note(new MouseButtonEvents.Event(0, true, Vector2.One));
            MouseButtonEvents.Note(new MouseButtonEvents.Event(0, false, Vector2.One));
        }

        // One release and then a press and a release for each click: 40 clicks leave 81 events
        // waiting.
        Assert.Equal(1 + (2 * clicks), MouseButtonEvents.Count);
        finger.Poll();
        host.RunFrame();

        // One poll has to empty the queue however long it is. An event left behind could be the
        // final release, and the finger would stay down.
        Assert.Equal(0, MouseButtonEvents.Count);
        Assert.False(host.Engine.Input.IsDown);

        // Drained a few at a time, every event comes out once, oldest first.
        var drained = new MouseButtonEvents.Event[7];
        int seen = 0;
        for (int i = 0; i < clicks; i++)
        {
            // The X position carries the event's index, so the order can be checked as the events
            // come out.
            MouseButtonEvents.Note(new MouseButtonEvents.Event(0, true, new Vector2(i, 0)));
        }

        // Drain returns how many events it wrote, at most the 7 that fit, and 0 ends the loop. 200
        // events need several rounds, the last one only partly filled.
        for (int n = MouseButtonEvents.Drain(drained); n > 0; n = MouseButtonEvents.Drain(drained))
        {
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(seen++, (int)drained[i].Position.X);
            }
        }

        Assert.Equal(clicks, seen);
    }

    // Obstacles as x,y,w,h groups on a 1000 x 600 screen; a notice of 400 x 60 at full size,
    // kept 10 clear. Expected: its top and how much it shrank.
    [Theory]
    [InlineData("", 270, 1)]
    [InlineData("0,0,1000,100 300,200,400,200", 475, 1)]
    [InlineData("900,0,100,100 0,250,1000,100", 90, 1)]
    [InlineData("0,0,1000,600", 270, 1)]
    [InlineData("0,0,1000,250 0,290,1000,310", 260, 0.3333)]
    [InlineData("0,0,1000,290 0,270,1000,50 0,330,1000,270", 0, 0)]
    [InlineData("0,0,200,600 800,0,200,600 250,0,500,100", 325, 1)]
    public void TheNoticeTakesTheTallestStretchNothingCrosses(string obstacles, float top, float shrink)
    {
        List<ScreenRect> rects = [.. obstacles.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(o => o.Split(',').Select(float.Parse).ToArray())
            .Select(v => new ScreenRect(v[0], v[1], v[2], v[3]))];

        // Obstacles count only where they cross the notice's columns, 300 to 700, and are kept 10
        // away; screen edges are not. In the second row the free stretches are 110 to 190 and 410
        // to 600. The taller has its middle at 505, so the top is 505 - 30 = 475. In the third, 0
        // to 240 and 360 to 600 are equal and the upper wins, giving 90.
        ScreenRect place = NoticePlace.Find(1000, 600, 400, 60, 10, rects, out float shrunk);

        // Too low a stretch shrinks the notice: between 250 and 290 only 260 to 280 is free, and
        // 20 / 60 is 0.3333. With no free stretch at all the factor is 0.
        Assert.Equal(shrink, shrunk, 3);
        Assert.Equal(top, place.Y, 1);
        Assert.Equal(500f, place.Center.X, 1);
        foreach (ScreenRect r in rects)
        {
            // An obstacle covering at least 95 % of both sides, 950 by 570 here, is taken as a
            // backdrop the notice may lie on. Without this exception the row with a full-screen
            // obstacle could not expect 270.
            bool backdrop = r.Width >= 950 && r.Height >= 570;
            bool overlaps = place.X < r.X + r.Width && r.X < place.X + place.Width && place.Y < r.Y + r.Height && r.Y < place.Y + place.Height;
            // A notice shrunk to 0 has no size to show, so its place isn't held against the
            // obstacles.
            Assert.False(!backdrop && overlaps && shrunk > 0, "overlaps " + r);
        }
    }

    [Fact]
    public void SnapshotListsCanvasObjectsByPathWithWhetherTheyShow()
    {
        var host = new HeadlessHost(scene =>
        {
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject panel = scene.CreateObject("Panel_Settings", canvas);
            scene.CreateObject("Button_Close", panel);
            scene.CreateObject("Panel_Game", canvas);
            // Only the panel is switched off. The button inside keeps its own setting, so its
            // false below must come from its parent.
            panel.SetActive(false);
        });
        host.RunFrames(2);

        // The game state comes from a contributor, a callback that adds its own fields to the root
        // object.
        JsonElement root = WriteSnapshot(host, [w => w.WriteString("gameState", "Playing_WaitOperation")]);

        Assert.Equal(2, root.GetProperty("frame").GetInt32());
        Assert.Equal("Playing_WaitOperation", root.GetProperty("gameState").GetString());
        JsonElement objects = root.GetProperty("objects");
        Assert.False(objects.GetProperty("Panel_Settings").GetBoolean());
        // Paths start below the canvas, whose own name is left out.
        Assert.False(objects.GetProperty("Panel_Settings/Button_Close").GetBoolean());
        Assert.True(objects.GetProperty("Panel_Game").GetBoolean());
        Assert.Equal("", root.GetProperty("music").GetString());
    }

    [Fact]
    public void SnapshotNamesTheLoopingMusicAndTheSoundsPlayed()
    {
        var host = new HeadlessHost();
        AudioClip music = host.Engine.Audio.LoadClip("BGM", Wav(1.0));
        AudioClip step = host.Engine.Audio.LoadClip("BlockForward", Wav(0.1));
        GameObject player = host.Scene.CreateObject("Audio");
        AudioSource source = player.AddComponent<AudioSource>();
        source.Clip = music;
        // Looping is what makes a clip the music. The second source plays once and is listed only
        // among the sounds.
        source.Loop = true;
        source.Play();
        AudioSource once = player.AddComponent<AudioSource>();
        once.Clip = step;
        once.Play();
        host.RunFrame();

        JsonElement root = WriteSnapshot(host, []);

        Assert.Equal("BGM", root.GetProperty("music").GetString());
        // The sounds include the music and keep the order of play.
        Assert.Equal(new[] { "BGM", "BlockForward" }, root.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!).ToArray());
    }

    [Fact]
    public void SharingKeepsEachPictureInItsOwnFile()
    {
        using var temp = new TempFolder();
        var sheet = new DesktopShareSheet("", temp.Path, _ => { }, () => DateTime.Now, _ => { });
        byte[] png = new RgbImage(4, 2).EncodePng();

        Assert.True(sheet.Share(png, "Can you draw a line?"));
        // The same picture and text are shared again at once, when the clock may have barely
        // moved, and the second file must still get a name of its own.
        Assert.True(sheet.Share(png, "Can you draw a line?"));

        string[] files = Directory.GetFiles(temp.Path, "Unbroken-*.png");
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Equal(png, File.ReadAllBytes(f)));
    }

    [Fact]
    public void SharingWithoutADataFolderReportsThatNothingWasShared()
    {
        Assert.False(new DesktopShareSheet("", "", _ => { }, () => DateTime.Now, _ => { }).Share([1, 2, 3], "text"));
    }

    /// <summary>
    /// Runs the snapshot writer into memory and parses the result, so the tests read what a state
    /// file would hold.
    /// </summary>
    private static JsonElement WriteSnapshot(HeadlessHost host, IReadOnlyList<Action<Utf8JsonWriter>> contributors)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            StateSnapshot.Write(w, host.Engine, host.Audio.PlayedClipNames, host.Audio.PlayedPitches, contributors);
        }

        // Clone copies the element out of its document, so it can be used after this method
        // returns.
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    // A silent mono 16-bit WAV of the given length at 44.1 kHz.
    private static byte[] Wav(double seconds)
    {
        // 0.1 seconds give 4410 samples, which are 8820 bytes of data at two bytes each.
        int samples = (int)(44100 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals are written as bare bytes. A string would get a length prefix and spoil
        // the header.
        w.Write("RIFF"u8);
        // The size of all that follows this field: 36 more header bytes and the data, so 8856 for
        // 0.1 seconds.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // The casts choose how many bytes are written. A plain int would take four where the
        // format has two and shift every later field. The two values are the PCM format and one
        // channel.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        // Bytes per second, then bytes per sample frame and bits per sample. All three follow from
        // mono 16-bit sound and must change together with it.
        w.Write(44100 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
