namespace Unbroken.Platform;

/// <summary>
/// Owns the scene and everything that runs it, and steps it one frame per <see cref="RunFrame"/>.
/// <para>One frame, in this order:</para>
/// <list type="number">
/// <item>Time: the clock is read once; the frame's delta is clamped to <see cref="MaxDeltaTime"/>
/// so a stall (a debugger, a dragged window) does not make animations jump.</item>
/// <item>Starts of components created since the last frame (the scene set-up included).</item>
/// <item>Input: the keys and gamepad buttons queued since the last frame become this frame's
/// flags (so a key handler can rely on them for the whole frame); then the pointer events queued
/// since the last frame, in order, and one drag for a press held from an earlier frame.</item>
/// <item>Fixed steps: the delta goes into an accumulator and one <see cref="Component.FixedUpdate"/>
/// pass runs per whole <see cref="FixedStep"/> in it, at most <see cref="MaxFixedStepsPerFrame"/>.
/// Time beyond that cap is dropped rather than caught up later: catching up would make a slow
/// frame slower still, and the only fixed-step user is an idle timer that may safely lose it.</item>
/// <item>Frame hooks: <see cref="Component.Update"/> in creation order.</item>
/// <item>Routines waiting for the next frame or for seconds that have passed.</item>
/// <item>Tweens.</item>
/// <item>Draw: the host's callback renders the scene.</item>
/// <item>End-of-frame routines: the frame is drawn, so a screen capture sees all of it.</item>
/// <item>Removals: objects destroyed this frame (or whose delay ran out) leave the scene.</item>
/// </list>
/// Components created during any phase start before the next phase. Nothing here reads the wall
/// clock or static time: everything comes from the injected <see cref="IClock"/>.
/// </summary>
public sealed class Engine
{
    private double _lastClock;
    private double _accumulator;
    private bool _inFrame;

    /// <summary>Creates an engine over a clock; without a device the engine is silent.</summary>
    public Engine(IClock clock, IAudioDevice? audio = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        _lastClock = clock.Now;
        Audio = audio ?? new NullAudioDevice(clock);
        Clips = new ClipLibrary(Audio);
        Scene = new Scene(this);
        Input = new PointerInput(this);
        Keys = new KeyInput();
        Pad = new PadInput();
        Tweens = new TweenManager(this);
        Routines = new RoutineRunner(this);
    }

    /// <summary>The engine's time source.</summary>
    public IClock Clock { get; }

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; }

    /// <summary>The pointer (mouse or finger).</summary>
    public PointerInput Input { get; }

    /// <summary>The keyboard.</summary>
    public KeyInput Keys { get; }

    /// <summary>The gamepad.</summary>
    public PadInput Pad { get; }

    /// <summary>The desktop's own settings (desktop.json); in memory unless the host gives a file store.</summary>
    public IDesktopStore DesktopStore { get; set; } = new MemoryDesktopStore();

    /// <summary>The tween sequences.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The sound output.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>Clips by name from the packaged sounds.</summary>
    public ClipLibrary Clips { get; }

    /// <summary>Facts about the host.</summary>
    public HostInfo Host { get; set; } = new();

    /// <summary>The player's stored preferences; in memory unless the host gives a file store.</summary>
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();

    /// <summary>Reads the drawn screen, when the host can.</summary>
    public IScreenCapture? Capture { get; set; }

    /// <summary>The system share sheet, when the host has one.</summary>
    public IShareSheet? ShareSheet { get; set; }

    /// <summary>Reads the text on the system clipboard, when the host can (null when there is none).</summary>
    public Func<string?>? ClipboardText { get; set; }

    /// <summary>Opens web addresses, when the host can.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Work running off the frame thread; the frame never waits for it.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>The camera presses and conversions use: the first camera created, unless set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Engine time in seconds: the sum of the (clamped) frame deltas so far.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the current frame covers (clamped).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of a fixed step in seconds (1/60 by default).</summary>
    public double FixedStep { get; set; } = 1.0 / 60.0;

    /// <summary>Length of a fixed step in seconds, as the components read it.</summary>
    public float FixedDeltaTime => (float)FixedStep;

    /// <summary>Most fixed steps run in one frame; see the class notes for why the rest is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame delta the engine accepts, in seconds.</summary>
    public double MaxDeltaTime { get; set; } = 0.25;

    /// <summary>Fixed steps run in the current (or last) frame.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>Raised for a failure inside a hook, routine, tween callback or listener, after the
    /// failure has gone to the error log; the engine goes on with the next one.</summary>
    public event Action<string>? ErrorReported;

    internal RoutineRunner Routines { get; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>Sets the screen size in pixels (at start and on every resize).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Replaces the scene: removes every root object not marked
    /// <see cref="GameObject.DontDestroyOnLoad"/>, then lets <paramref name="build"/> create the new
    /// objects. Created hooks run when the build is complete, in creation order; starts come at the
    /// beginning of the next frame. Call it between frames.</summary>
    public void LoadScene(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Scene.DestroyAllExceptKept();
        Scene.BeginBuild();
        try
        {
            build(Scene);
        }
        finally
        {
            Scene.EndBuild();
        }
    }

    /// <summary>Runs one frame (see the class notes for the order); <paramref name="draw"/> renders it.</summary>
    public void RunFrame(Action? draw = null)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }
        _inFrame = true;
        try
        {
            RunPhases(draw);
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunPhases(Action? draw)
    {
        double now = Clock.Now;
        double delta = Math.Clamp(now - _lastClock, 0, MaxDeltaTime);
        _lastClock = now;
        DeltaTime = (float)delta;
        Time += delta;
        FrameCount++;

        Scene.FlushStarts();
        Keys.Process(Time);
        Pad.Process(Time);
        Input.Process();
        Scene.FlushStarts();

        RunFixedSteps(delta);

        Scene.RunUpdate();
        Scene.FlushStarts();

        Routines.StepFrame();
        Scene.FlushStarts();

        Tweens.Update(delta);
        Scene.FlushStarts();

        draw?.Invoke();

        InEndOfFrame = true;
        try
        {
            Routines.StepEndOfFrame();
        }
        finally
        {
            InEndOfFrame = false;
        }
        Scene.FlushStarts();

        Scene.ProcessDestroys();
    }

    internal void ReportError(Component? where, string phase, Exception ex)
    {
        string owner = where == null ? "" : where.GetType().Name + " on " + where.GameObject?.Name + ": ";
        string message = "Engine -> " + owner + phase + " failed: " + ex;
        Log.Error(message);
        ErrorReported?.Invoke(message);
    }

    private void RunFixedSteps(double delta)
    {
        _accumulator += delta;
        int steps = 0;
        // The small tolerance keeps a clock that advances by exactly one step per frame at one
        // fixed step per frame despite rounding.
        while (_accumulator + 1e-9 >= FixedStep && FixedStep > 0)
        {
            if (steps >= MaxFixedStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            _accumulator -= FixedStep;
            steps++;
            Scene.RunFixedUpdate();
            Scene.FlushStarts();
        }
        if (_accumulator < 0)
        {
            _accumulator = 0;
        }
        FixedStepsThisFrame = steps;
    }
}
