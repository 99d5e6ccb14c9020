using Raylib_cs;
using Unbroken.Desktop.Art;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.UI;

namespace Unbroken.Desktop;

/// <summary>
/// The game in a window: raylib's window, renderer, mouse and sound around the engine. One
/// presented frame per engine frame, paced to 60 per second by raylib (sleeping, not spinning).
/// </summary>
internal sealed class WindowHost
{
    private const string Title = "Unbroken";

    private readonly DesktopOptions _options;
    private readonly TextWriter _error;
    private readonly RaylibScreenCapture _capture = new();
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private ShareNotice _notice = null!;
    private DesktopShareSheet? _share;
    private bool _captureLast;
    private RgbImage? _lastFrame;

    private WindowHost(DesktopOptions options, TextWriter error)
    {
        _options = options;
        _error = error;
    }

    public static int Run(DesktopOptions options, TextWriter error) => new WindowHost(options, error).Run();

    private int Run()
    {
        // The music takes the longest to synthesise and is wanted on the first board: render the
        // clips on a worker while the window opens and the atlas is painted.
        SoundBank.Prewarm();
        Task<UiFont.Glyphs?> glyphs = UiFont.Prepare();

        InputScript? script = null;
        if (_options.ReplayPath is { } replayPath)
        {
            script = RunSupport.LoadScript(replayPath, out string? problem);
            if (script is null)
            {
                _error.WriteLine(problem);
                return ExitCode.BadInput;
            }
        }

        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            _error.WriteLine(noDisplay);
            return ExitCode.NoDisplay;
        }

        // Raylib's own chatter stays out of the game's output; problems are reported by us.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            _error.WriteLine(DisplayProbe.WindowFailedMessage);
            return ExitCode.NoDisplay;
        }

        X11Loss.Install();

        string dataDirectory = RunSupport.PrepareDataDirectory(_options.DataDirectory);
        FileLogSink? logFile = dataDirectory.Length > 0 ? FileLogSink.InDataDirectory(dataDirectory) : null;
        if (logFile is not null)
        {
            Log.AddSink(logFile);
        }

        Atlas? atlas = null;
        Font font = default;
        bool ownFont = false;
        RaylibAudioDevice? audio = null;
        try
        {
            FitToDisplayScale();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            Image icon = AtlasPainter.BuildWindowIcon();
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);

            AlsaQuiet.Install();
            audio = RaylibAudioDevice.Open(recordPlays: _options.StateOutPath is not null);
            atlas = AtlasSource.Build();
            font = UiFont.Load(glyphs, out ownFont);
            _renderer = new SceneRenderer(atlas, font);
            _notice = new ShareNotice(font, Raylib.GetTime);
            _share = DesktopShareSheet.ForWindow(dataDirectory, _notice);

            IPreferenceStore prefs = RunSupport.OpenPrefs(_options.PrefsPath);
            _engine = new Engine(new StopwatchClock(), audio)
            {
                Host = new HostInfo { IsDevelopmentHost = _options.DevHost, DataDirectory = dataDirectory },
                Prefs = prefs,
                Capture = _capture,
                ShareSheet = _share,
                UrlOpener = new SystemUrlOpener(),
            };
            _engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            GameStartup game = GameStartup.For(_engine);
            _engine.LoadScene(game.BuildScene);

            return Loop(script, game, audio);
        }
        finally
        {
            // A picture shared just before quitting is still being saved: let it finish.
            _share?.WaitForSaves(TimeSpan.FromSeconds(10));

            // Everything raylib holds goes before the window: unloading after it crashes.
            audio?.Dispose();
            if (ownFont)
            {
                Raylib.UnloadFont(font);
            }

            atlas?.Unload();

            Raylib.CloseWindow();
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    private int Loop(InputScript? script, GameStartup game, RaylibAudioDevice audio)
    {
        ScriptPlayer? player = script is null ? null : new ScriptPlayer(script, new ScriptPointer(_engine), game.CellToScreen);
        var mouse = new MouseFinger(_engine.Input);
        var keys = new WindowKeys();
        long planned = _options.Frames ?? (script?.FrameCount ?? 36_000);

        // Measured only when asked for: a long session should not keep a record of every frame.
        FrameStats? stats = _options.StatsOutPath is null ? null : new FrameStats((int)Math.Min(planned, int.MaxValue));
        Action draw = DrawFrame;
        int exit = ExitCode.Ok;

        for (int frame = 1; ; frame++)
        {
            // A close request still gets one more frame, so a screenshot shows the final picture.
            bool last = Raylib.WindowShouldClose();
            stats?.BeginFrame();
            keys.Poll();
            if (keys.EscapePressed)
            {
                _engine.Scene.FindComponent<SUISettingsPanel>()?.CloseFromKey();
            }

            if (Raylib.IsWindowResized())
            {
                _engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            if (player is not null)
            {
                player.Step();
                if (player.Error is { } failure)
                {
                    _error.WriteLine(RunSupport.ReplayFailure(_options.ReplayPath!, failure));
                    exit = ExitCode.BadInput;
                    break;
                }

                last |= player.IsFinished;
            }
            else
            {
                mouse.Poll();
            }

            last |= _options.Frames is int n && frame >= n;
            _captureLast = last && _options.ScreenshotPath is not null;
            audio.Update();

            Raylib.BeginDrawing();
            _engine.RunFrame(draw);
            _capture.FrameReady = false;
            _notice.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            stats?.EndFrame();
            Raylib.EndDrawing();
            stats?.FramePresented(UnbrokenGame.IsBoardShown);
            if (last)
            {
                break;
            }
        }

        bool written = true;
        if (_options.ScreenshotPath is { } shot && _lastFrame is not null)
        {
            written &= RunSupport.WriteFile(shot, "--screenshot", _lastFrame.EncodePng(), _error);
        }

        written &= RunSupport.WriteOutputs(_options, _engine, audio.PlayedClipNames, game, stats, _error);
        return exit != ExitCode.Ok ? exit : written ? ExitCode.Ok : ExitCode.Failure;
    }

    // Raylib's own high-DPI mode misplaces the mouse after a resize, so the window is left in
    // screen pixels and the default size is grown here on a scaled display instead. A size given
    // on the command line is taken as it is.
    private void FitToDisplayScale()
    {
        float scale = Raylib.GetWindowScaleDPI().Y;
        if (_options.SizeGiven || scale <= 1.01f || float.IsNaN(scale))
        {
            return;
        }

        int monitor = Raylib.GetCurrentMonitor();
        float fit = Math.Min(
            scale,
            Math.Min(0.9f * Raylib.GetMonitorWidth(monitor) / _options.Width, 0.9f * Raylib.GetMonitorHeight(monitor) / _options.Height));
        if (fit > 1.01f)
        {
            Raylib.SetWindowSize((int)(_options.Width * fit), (int)(_options.Height * fit));
        }
    }

    private void DrawFrame()
    {
        _renderer.Draw(_engine);
        Rlgl.DrawRenderBatchActive();
        _capture.FrameReady = true;
        if (_captureLast)
        {
            _lastFrame = _capture.Capture(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }
}
