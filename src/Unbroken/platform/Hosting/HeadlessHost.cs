using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// Runs the engine without a window or sound: a manual clock moved exactly 1/60 s before each
/// frame, a screen size of its own (1280 x 720 unless told), pointer injection in screen pixels,
/// a silent audio device that records what was played and an in-memory preference store (or the
/// store given), and recording stand-ins for capture, share sheet and web addresses. It counts as
/// the development host unless <see cref="Engine.Host"/> is replaced. Tests and the --headless
/// command line use it; the scene set-up callback populates the scene before the first frame.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Creates the host and loads the scene with <paramref name="setup"/>, if given.</summary>
    public HeadlessHost(Action<Scene>? setup = null, int width = 1280, int height = 720,
        IPreferenceStore? prefs = null)
    {
        Clock = new ManualClock();
        Audio = new NullAudioDevice(Clock);
        Engine = new Engine(Clock, Audio)
        {
            Host = new HostInfo { IsDevelopmentHost = true },
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Capture = Capture,
            ShareSheet = ShareSheet,
            UrlOpener = UrlOpener,
        };
        Engine.SetScreenSize(width, height);
        if (setup != null)
        {
            Engine.LoadScene(setup);
        }
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>The clock, moved one frame step before each frame.</summary>
    public ManualClock Clock { get; }

    /// <summary>The silent audio device with its record of played clips.</summary>
    public NullAudioDevice Audio { get; }

    /// <summary>Screen captures: black images of the asked size.</summary>
    public BlankScreenCapture Capture { get; } = new();

    /// <summary>Share requests, kept for inspection.</summary>
    public RecordingShareSheet ShareSheet { get; } = new();

    /// <summary>Web addresses asked for, kept for inspection.</summary>
    public RecordingUrlOpener UrlOpener { get; } = new();

    /// <summary>The scene of the engine.</summary>
    public Scene Scene => Engine.Scene;

    /// <summary>Seconds the clock moves per frame.</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    /// <summary>Optional stand-in for a renderer, called in the draw phase of each frame.</summary>
    public Action? Draw { get; set; }

    /// <summary>Sets the virtual screen size in pixels.</summary>
    public void SetScreenSize(int width, int height) => Engine.SetScreenSize(width, height);

    /// <summary>Puts the finger down at a screen point (pixels, y down).</summary>
    public void PointerDown(float x, float y) => Engine.Input.PointerDown(new Vector2(x, y));

    /// <summary>Moves the finger (or the hovering mouse) to a screen point.</summary>
    public void PointerMove(float x, float y) => Engine.Input.PointerMove(new Vector2(x, y));

    /// <summary>Lifts the finger where it is.</summary>
    public void PointerUp() => Engine.Input.PointerUp();

    /// <summary>Moves the clock one frame step and runs one frame.</summary>
    public void RunFrame()
    {
        Clock.Advance(FrameStep);
        Engine.RunFrame(Draw);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }
}
