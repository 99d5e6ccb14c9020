using Raylib_cs;
using Unbroken.Desktop.Art;
using Unbroken.Desktop.Share;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Media.Synth;
using Unbroken.Platform;
using Unbroken.UI;

namespace Unbroken.Desktop;

/// <summary>
/// The game in a window: raylib's window, renderer, mouse and sound around the engine, under the
/// run loop. The engine runs 60 frames a second whatever happens, but a frame is drawn only when
/// its picture differs from the one on screen (or is to be captured): a still board, an open
/// panel or a hidden window costs the input, the sound and the game's logic, not the drawing.
/// Frames are paced to 60 per second from one clock by sleeping in <see cref="Present"/>, drawn
/// or not. Where OpenGL draws in software, a drawn frame is shown by copying what changed to the
/// window rather than by a swap (see <see cref="SubBufferPresenter"/>), and the renderer redraws
/// only that.
/// </summary>
internal sealed class WindowHost : IRunHost
{
    private const string Title = "Unbroken";
    internal const string CannotSaveNotice = "Your progress cannot be saved right now.\nThe game keeps trying; see the log for why.";
    private static readonly TimeSpan ShareWaitAtEnd = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan DesktopWaitAtEnd = TimeSpan.FromSeconds(5);

    private readonly DesktopOptions _options;
    private readonly TextWriter _error;
    private readonly RaylibScreenCapture _capture = new();
    private WindowKeys _keys = null!;
    private WindowGamepad _pad = null!;
    private Task<UiFont.Glyphs?>? _glyphs;
    private bool _windowOpen;
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private ShareNotice _notice = null!;
    private readonly List<ScreenRect> _noticeObstacles = new(64);
    private DesktopShareSheet? _share;
    private MouseFinger _mouse = null!;
    private Atlas? _atlas;
    private Font _font;
    private bool _ownFont;
    private RaylibAudioDevice? _audio;
    private Action _draw = null!;
    private bool _keepPicture;
    private bool _handCursor;
    private bool _clipsLoaded;
    private IDesktopStore _desktop = new MemoryDesktopStore();
    private WindowState _normal;
    private bool _sizeRestored;

    // Where the window's exposures cannot be heard (no X), a picture left alone this long is
    // drawn again all the same: on a desktop without a compositor a window uncovered by another
    // shows what the server cleared it to until then.
    private const double RefreshSeconds = 1.0;
    private readonly FramePacer _pace = new(new StopwatchClock(), Thread.Sleep);
    // For measuring what a drawn frame costs (the bench sets it): every frame drawn, as before.
    private static readonly bool DrawEveryFrame = Environment.GetEnvironmentVariable("UNBROKEN_DRAW_EVERY_FRAME") == "1";
    // For checking, not for play: every frame redrawn in part is drawn whole as well and compared.
    private static readonly bool CheckPartialFrames = Environment.GetEnvironmentVariable("UNBROKEN_CHECK_PARTIAL_FRAMES") == "1";
    private SubBufferPresenter? _presenter;
    private bool _noticeDrawn;
    private int _windowMismatches;
    private int _presentedWidth;
    private int _presentedHeight;
    private bool _inFrame;
    private bool _drawn;
    private ulong _shownKey;
    private double _drawnAt = double.NegativeInfinity;
    private bool _wasHidden;
    private WindowVisibility? _visibility;
    private Task _sounds = Task.CompletedTask;
    private readonly StartPacing _start = new();
    // The largest screen whose kept picture is made when first wanted where frames are redrawn in part.
    private const int PreparedPictureArea = 1920 * 1080;
    private bool _preparing;
    private bool _iconSet;
    // The display check's X connection, held until the window has its own (see DisplayProbe).
    private IDisposable? _probe;
    private string? _dataDirectory;
    private string? _artFolder;
    private Task<SavedAtlas?>? _savedArt;
    private Task<string?> _savedMusic = Task.FromResult<string?>(null);

    public WindowHost(DesktopOptions options, TextWriter error)
    {
        _options = options;
        _error = error;
    }

    public IReadOnlyList<string> PlayedSounds => _audio?.PlayedClipNames ?? [];

    public IReadOnlyList<float> PlayedPitches => _audio?.PlayedPitches ?? [];

    public ScreenRect? NoticeRect => _notice?.ShownRect;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool FrameDrawn => _drawn;

    public RgbImage? LastPicture { get; private set; }

    public int? Open()
    {
        StartupMemory.KeepLargeBlocksApart();
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable, out _probe) is { } noDisplay)
        {
            _error.WriteLine(PrintableText.Line(noDisplay));
            return ExitCode.NoDisplay;
        }

        if (OpenGlProbe.Problem() is { } noOpenGl)
        {
            _error.WriteLine(noOpenGl);
            return ExitCode.NoDisplay;
        }

        // Raylib's own chatter stays out of the game's output; problems are reported by us.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Always run: raylib would otherwise hold the loop while the window is minimised, waiting
        // for the window's events, so the music would stop and a signal would go unheard; the
        // frames go on at their own pace instead, drawing nothing (see DrawFrame).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);

        // The window opens as it was left, unless the command line gives a size.
        _desktop = RunSupport.OpenDesktopStore(_options.PrefsPath);
        WindowState? remembered = WindowState.Read(_desktop);
        _sizeRestored = remembered is not null && !_options.SizeGiven;
        int width = _sizeRestored ? remembered!.Value.Width : _options.Width;
        int height = _sizeRestored ? remembered!.Value.Height : _options.Height;

        // The data and cache folders are settled before the window opens, so the art saved there is found
        // and checked on a worker while the window opens.
        _dataDirectory = RunSupport.PrepareDataDirectory(_options.DataDirectory);
        _artFolder = AtlasSource.CacheFolder(_options.DataDirectory, _dataDirectory);
        _savedArt = AtlasSource.FindSaved(_artFolder);
        _savedMusic = SavedMusic.Find(_artFolder);
        WindowKeys.BeforeWindowOpens();
        if (width < WindowState.MinWidth || height < WindowState.MinHeight)
        {
            Log.Info("Desktop -> the window is never smaller than " + WindowState.MinWidth + " x " + WindowState.MinHeight + " pixels, where every text can still be read");
            width = Math.Max(width, WindowState.MinWidth);
            height = Math.Max(height, WindowState.MinHeight);
        }

        Raylib.InitWindow(width, height, Title);
        _probe?.Dispose();
        _probe = null;
        if (!Raylib.IsWindowReady())
        {
            _error.WriteLine(DisplayProbe.WindowFailedMessage);
            return ExitCode.NoDisplay;
        }

        // The font's glyphs are rendered on a worker while the atlas is painted, but only once the
        // window is open: raylib called beside the window's opening crashed now and then.
        _glyphs = UiFont.Prepare();

        _windowOpen = true;

        // The sound device opens on the window's thread once the window is open (the clips are
        // made once the player's switches are known, see CreateEngine).
        AlsaQuiet.Install();
        _audio = RaylibAudioDevice.Open(recordPlays: _options.StateOutPath is not null);
        _visibility = WindowVisibility.Find();
        _presenter = SubBufferPresenter.Find();
        X11Loss.OwnWindow = _visibility?.Window ?? 0;
        X11Loss.Install();
        // The smallest window at which every text can be read; it cannot be made smaller.
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        if (remembered is { } state)
        {
            Restore(state);
        }

        NoteNormalWindow();
        return null;
    }

    // A place on a monitor that has gone since is ignored: the window stays where raylib put
    // it, in the middle of the current monitor. A size larger than the monitor now is cut to fit.
    private void Restore(WindowState state)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<(int X, int Y, int Width, int Height)>(count);
        for (int i = 0; i < count; i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        if (_sizeRestored && count > 0)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor);
            int mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0 && (state.Width > mw || state.Height > mh))
            {
                Raylib.SetWindowSize(Math.Max(WindowState.MinWidth, Math.Min(state.Width, mw)), Math.Max(WindowState.MinHeight, Math.Min(state.Height, mh)));
            }
        }

        if ((state with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() }).IsOnAMonitor(monitors))
        {
            Raylib.SetWindowPosition(state.X, state.Y);
        }

        NoteNormalWindow();
        if (_sizeRestored && state.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (_sizeRestored && state.Maximized)
        {
            Raylib.MaximizeWindow();
        }
    }

    // The size and place to come back to are those of the plain window, not of its maximised or
    // full-screen form.
    private void NoteNormalWindow()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }

        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        _normal = new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, false);
    }

    private void RememberWindow()
    {
        if (_normal.Width < WindowState.MinWidth || _normal.Height < WindowState.MinHeight)
        {
            return;
        }

        (_normal with
        {
            Maximized = Raylib.IsWindowMaximized(),
            FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
        }).Write(_desktop);
    }

    public string PrepareDataDirectory() => _dataDirectory ??= RunSupport.PrepareDataDirectory(_options.DataDirectory);

    public Engine CreateEngine(string dataDirectory, IPreferenceStore prefs)
    {
        // Where there is a sound device, the clips are made on workers while the art and the
        // font load: the music (by far the longest) only when it is switched on and not saved
        // by an earlier start, or else the moment the player switches it on, on a worker again
        // while the game goes on; once made it is saved for the next start. Without a device no
        // clip is ever made, which keeps their buffers out of memory.
        bool music = SPlayerData.IsMusicOnIn(prefs);
        string cacheFolder = dataDirectory == _dataDirectory && _artFolder is { } known ? known : AtlasSource.CacheFolder(_options.DataDirectory, dataDirectory);
        string? savedMusic = _audio!.IsReady && dataDirectory == _dataDirectory ? _savedMusic.GetAwaiter().GetResult() : null;
        if (_audio.IsReady)
        {
            Task made = SoundBank.Prewarm(music && savedMusic is null);
            if (music && savedMusic is null)
            {
                made = made.ContinueWith(_ => SaveMusic(cacheFolder), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }

            _sounds = StartupMemory.AfterSounds(made);
        }

        if (!_sizeRestored)
        {
            FitToDisplayScale();
        }

        // Frames are paced to 60 a second only from the first board on (see Present): nothing is
        // gained by waiting for a tick before the player has seen anything.
        Raylib.SetExitKey(KeyboardKey.Null);
        _atlas = AtlasSource.Build(cacheFolder, _savedArt is { } saved && dataDirectory == _dataDirectory ? saved : AtlasSource.FindSaved(cacheFolder));
        AtlasSource.ForgetOldCache(dataDirectory, cacheFolder);
        _savedArt = null;
        _font = UiFont.Load(_glyphs!, out _ownFont);
        _renderer = new SceneRenderer(_atlas, _font) { BackBufferKept = _presenter is not null, CheckPartial = CheckPartialFrames };
        _notice = new ShareNotice(_font, Raylib.GetTime);
        _share = DesktopShareSheet.ForWindow(dataDirectory, _notice);
        DesktopShareSheet share = _share;
        // A picture still being written when the display goes is let finish, one not begun is
        // never begun: the process ends right after, and half a picture is worse than none.
        X11Loss.WaitForSaves = wait => share.FinishSaves(wait) == 0;
        X11Loss.WaitForProgress = prefs.WaitUntilSaved;
        if (prefs is JsonFilePreferenceStore file)
        {
            // Once in a run: progress the disk refuses is kept and tried again, but the player
            // should know that quitting now would lose it.
            file.CannotSave += _ => _notice.Post(CannotSaveNotice);
        }


        _engine = new Engine(new StopwatchClock(), _audio)
        {
            Host = new HostInfo { IsDevelopmentHost = _options.DevHost, DataDirectory = dataDirectory },
            Prefs = prefs,
            DesktopStore = _desktop,
            Capture = _capture,
            ShareSheet = _share,
            UrlOpener = new SystemUrlOpener(),
            ClipboardText = Raylib.GetClipboardText_,
        };
        _engine.Clips.MakesInBackground = _audio.IsReady;
        _engine.Clips.MadeInBackground = () =>
        {
            SaveMusic(cacheFolder);
            StartupMemory.AfterSound();
        };
        if (savedMusic is not null)
        {
            _engine.Clips.RegisterFile(SoundBank.Music, savedMusic);
        }
        _engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _mouse = new MouseFinger(_engine.Input);
        _keys = new WindowKeys(_engine.Keys);
        _pad = new WindowGamepad(_engine.Pad, new RaylibGamepadSource());
        _draw = DrawFrame;
        _capture.DrawNow = DrawIfInFrame;
        return _engine;
    }

    public void PollInput(bool scripted)
    {
        if (_start.Paced)
        {
            _pace.FrameBegins();
        }

        // The window's icon shows in the task bar, not on the board: it waits until the board is up.
        if (_start.Paced && !_iconSet)
        {
            _iconSet = true;
            Image icon = AtlasPainter.BuildWindowIcon();
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }

        // Here rather than after presenting, so its one pause is not counted in the start-up,
        // and once the first board is on screen (see StartPacing).
        if (StartupMemory.ReleaseWhenReady(_start.Paced && UnbrokenGame.IsBoardShown, _sounds)
            && (_presenter is null || Raylib.GetRenderWidth() * Raylib.GetRenderHeight() > PreparedPictureArea))
        {
            // After the pause, and after it so as not to add to the start's peak: the kept
            // picture is made before any frame wants it, over the next frames (at 3840 x 2160
            // the pause and the picture in one frame missed its tick). Where frames are redrawn
            // in part, the board's frames never want it (a big animation, such as the end card,
            // does), and up to a full-HD screen its making costs that first frame a few
            // milliseconds: it is made then, and the board's memory holds no picture no frame
            // draws.
            _preparing = true;
        }
        else if (_preparing)
        {
            _preparing = !_renderer.PrepareStep(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        StartupMemory.CollectYoungWhenDue();

        // The keyboard and the pad are read during a replay too: a script's keys and the player's add up.
        _keys.Poll();
        _pad.Poll();

        if (Raylib.IsWindowResized())
        {
            _engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        NoteNormalWindow();

        if (!scripted)
        {
            _mouse.Poll();
        }
    }

    public void RunFrame(bool keepPicture)
    {
        if (!_clipsLoaded)
        {
            LoadClips();
        }

        _keepPicture = keepPicture;
        _audio!.Update();
        _drawn = false;
        _inFrame = true;
        _engine.RunFrame(_draw);
        _inFrame = false;
        UpdateCursor();

        // F11 is the window's own, from the keyboard or a script alike. Borderless rather than
        // exclusive full screen: it keeps the screen and render sizes in agreement; the next
        // frame reports the resize.
        if (_engine.Keys.WasPressed(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        _capture.FrameReady = false;
        if (_drawn)
        {
            _notice.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), NoticeObstacles());
            _noticeDrawn = _notice.ShownRect is not null;
        }
    }

    // On the worker that made the music, for the next start to stream it from the cache folder.
    private static void SaveMusic(string cacheFolder)
    {
        if (cacheFolder.Length > 0 && SoundBank.IsMade(SoundBank.Music))
        {
            SavedMusic.Save(SavedMusic.WavPath(cacheFolder), SoundBank.Get(SoundBank.Music).Span, AtlasCache.CurrentStamp);
        }
    }

    // Before the first frame, so no frame makes a clip or loads one into the device: the
    // effects (made on a worker within milliseconds of the start, and waited for here if need
    // be) are loaded and decoded for playing; the music is loaded if it is made already, or
    // else by the frame that starts it once its worker is done (see SAudioManager.PlayBG).
    // Without a sound device the clips are empty, but each is still an object the library makes
    // on first use: they are all made here too, so the first lift of a silent game allocates
    // nothing either.
    private void LoadClips()
    {
        _clipsLoaded = true;
        bool sound = _audio!.IsReady;
        IReadOnlyList<string> names = SoundBank.ClipNames;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            bool music = name == SoundBank.Music;
            if (music && !_engine.Clips.IsReady(name))
            {
                continue;
            }

            if (_engine.Clips.Get(name) is { } clip && !music && sound)
            {
                _audio.PrepareToPlay(clip);
            }
        }
    }

    // A hand over anything that clicks, as on any desktop; the arrow elsewhere.
    private void UpdateCursor()
    {
        bool hand = _engine.Input.HoveredButton is { Interactable: true };
        if (hand != _handCursor)
        {
            _handCursor = hand;
            Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    /// <summary>Frames redrawn only where they changed, and (when checked) those that differed from the whole frame, or that the window did not show as drawn.</summary>
    public (int Frames, int Mismatches) PartialFrames => _renderer is null ? (0, 0) : (_renderer.PartialFrames, _renderer.PartialMismatches + _windowMismatches);

    public void Present()
    {
        if (_drawn)
        {
            // What EndDrawing does but for raylib's own keys (F12 there drops a screenshot into
            // whatever folder the game was started from, a player's home from a menu, which the
            // game neither offers nor tells of) and for its frame times, which the game keeps
            // none of.
            Rlgl.DrawRenderBatchActive();
            if (_presenter is { } presenter && Raylib.GetRenderWidth() == _presentedWidth && Raylib.GetRenderHeight() == _presentedHeight)
            {
                PresentPart(presenter);
            }
            else
            {
                Raylib.SwapScreenBuffer();
                if (_presenter is not null)
                {
                    // The first frame at a new size is swapped: the driver makes its copy of the
                    // window's pixels anew only then (copied in part before, the window stays as
                    // it was). The size is the one just swapped, read before the devices are:
                    // a resize they bring (many, in a drag) is swapped at once in turn. The
                    // back buffer is the driver's after a swap, so the next frame is drawn whole.
                    _presentedWidth = Raylib.GetRenderWidth();
                    _presentedHeight = Raylib.GetRenderHeight();
                    _renderer.BackBufferLost();
                }
            }
        }

        // What EndDrawing does last, drawn or not: read the devices.
        Raylib.PollInputEvents();

        if (_start.Paced)
        {
            _pace.Wait();
        }
        else if (_start.Presented(UnbrokenGame.IsBoardShown, _drawn))
        {
            _pace.Start();
        }
    }

    // Only what was drawn is copied to the window: the back buffer stays as it is.
    private void PresentPart(SubBufferPresenter presenter)
    {
        (int x, int y, int w, int h) = _noticeDrawn ? (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : _renderer.Drawn;
        presenter.Present(x, y, w, h, Raylib.GetRenderHeight());
        if (CheckPartialFrames && _visibility is { } shown)
        {
            Image back = Raylib.LoadImageFromScreen();
            if (!presenter.WindowShows(shown.Window, back))
            {
                _windowMismatches++;
            }

            Raylib.UnloadImage(back);
        }
    }

    public void Dispose()
    {
        _probe?.Dispose();
        // Saved art read for a window that never came to load it.
        _savedArt?.GetAwaiter().GetResult()?.Dispose();
        // A picture shared just before quitting is still being made: it gets a few seconds, and
        // the player is told when it does not make it.
        _share?.FinishSaves(ShareWaitAtEnd);

        // The window's place is on the disk before the sound closes, which can take its time.
        if (_windowOpen)
        {
            RememberWindow();
            _desktop.WaitUntilSaved(DesktopWaitAtEnd);
        }

        // Everything raylib holds goes before the window: unloading after it crashes.
        _notice?.Unload();
        // The music made by a first start is let finish saving for the next one (a quit a moment
        // after starting), a short while at most.
        ((IAsyncResult)_sounds).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(1));
        _audio?.Dispose();
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
        }

        _renderer?.Unload();
        _atlas?.Unload();
        if (_windowOpen)
        {
            _visibility?.Dispose();
            _visibility = null;
            Raylib.CloseWindow();
            _windowOpen = false;
        }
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

    // The engine's draw phase: the picture is drawn only when it would differ from the one on
    // screen, and never while the window cannot be seen, unless it is to be kept.
    private void DrawFrame()
    {
        bool stale = _visibility is { } visibility ? visibility.TakeExposed() : Raylib.GetTime() - _drawnAt >= RefreshSeconds;
        if (!_keepPicture && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || _visibility?.IsViewable() == false))
        {
            _wasHidden = true;
            return;
        }

        ulong key = CurrentKey();
        if (!_keepPicture && !DrawEveryFrame && !_wasHidden && !stale && key == _shownKey)
        {
            return;
        }

        // Only what changed is drawn, unless the window must show the whole picture again (it was
        // hidden or uncovered), it is to be read, or the notice is drawn over it, now or last.
        Draw(key, mayRedrawPart: !_keepPicture && !_wasHidden && !stale && !_noticeDrawn && !_notice.IsShowing);
        if (_keepPicture)
        {
            LastPicture = _capture.Capture(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    // A capture asked for in a frame that was left undrawn draws it after all.
    private void DrawIfInFrame()
    {
        if (_inFrame && !_drawn)
        {
            Draw(CurrentKey(), mayRedrawPart: false);
        }
    }

    private void Draw(ulong key, bool mayRedrawPart)
    {
        _shownKey = key;
        _drawnAt = Raylib.GetTime();
        _wasHidden = false;
        _drawn = true;
        Raylib.BeginDrawing();
        _renderer.Draw(_engine, mayRedrawPart);
        Rlgl.DrawRenderBatchActive();
        _capture.FrameReady = true;
    }

    // What the share notice must keep clear of: the board and every shown piece of the
    // interface. Gathered only while a notice is up, into a list kept for it.
    private List<ScreenRect> NoticeObstacles()
    {
        _noticeObstacles.Clear();
        if (!_notice.IsShowing)
        {
            return _noticeObstacles;
        }

        if (UnbrokenGame.BoardScreenRect(_engine) is { } board)
        {
            _noticeObstacles.Add(board);
        }

        if (_engine.Scene.Find(SGameCanvas.CanvasName) is { } canvas)
        {
            CanvasElement.CollectShownRects(canvas, _noticeObstacles);
        }

        return _noticeObstacles;
    }

    private ulong CurrentKey()
    {
        // The notice sits beside the board, so the board's place counts while a notice is up.
        ulong notice = _notice.IsShowing ? _notice.Key(UnbrokenGame.BoardScreenRect(_engine)) : _notice.Key();
        ulong key = _renderer.FrameKey(_engine) ^ (notice * 0xD6E8FEB86659FD93UL);
        return key ^ ((ulong)(uint)Raylib.GetScreenWidth() << 40) ^ ((ulong)(uint)Raylib.GetScreenHeight() << 20);
    }
}
