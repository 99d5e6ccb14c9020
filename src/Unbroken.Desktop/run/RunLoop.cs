using Unbroken.Data;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// One desktop run, the same for the window and for --headless: read the script, open the host,
/// start the game, run frames until the script, the frame count or the player ends the run, then
/// write the asked-for outputs.
/// </summary>
/// <remarks>
/// A frame, in this order: the close request is read (a close still gets this one frame, so a
/// screenshot shows the final picture); the host reads its devices; the script plays its line
/// (scripted input lands before the engine's frame, just as a mouse's would); the engine's frame
/// runs and is drawn; the frame is presented. Work time is measured up to presenting, so the
/// window's wait for its next 1/60 s is not counted as work.
/// </remarks>
internal static class RunLoop
{
    // Room for the frame statistics of a window left to run with neither a script nor a count.
    private const int UnplannedFrames = 36_000;

    private static readonly TimeSpan SaveWaitAtEnd = TimeSpan.FromSeconds(5);

    public static int Run(DesktopOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        var said = new StartLines(error);
        IRunHost host = options.Headless ? new HeadlessRunHost(options) : new WindowHost(options, said);
        return Run(options, host, said);
    }

    public static int Run(DesktopOptions options, IRunHost host, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(error);
        FileLogSink? logFile = null;
        Engine? engine = null;
        using var signals = new ShutdownSignals();
        try
        {
            // Before a window opens: a game without its missions has nothing to show.
            if (CatalogueDamage.Find() is { } damaged)
            {
                error.WriteLine(PrintableText.Line("unbroken: the missions built into the game are damaged: " + damaged.Message));
                if (error is StartLines said)
                {
                    StartFailure.Tell(options, said);
                }

                return ExitCode.BadInput;
            }

            InputScript? script = null;
            if (options.ReplayPath is { } replayPath)
            {
                script = RunSupport.LoadScript(replayPath, out string? problem);
                if (script is null)
                {
                    error.WriteLine(PrintableText.Line(problem!));
                    return ExitCode.BadInput;
                }
            }

            RunSupport.ClearStaleTemporaries(options.PrefsPath);
            if (host.Open() is int failed)
            {
                if (error is StartLines said)
                {
                    StartFailure.Tell(options, said);
                }

                return failed;
            }

            string dataDirectory = host.PrepareDataDirectory();
            logFile = dataDirectory.Length > 0 ? FileLogSink.InDataDirectory(dataDirectory) : null;
            if (logFile is not null)
            {
                logFile.Write(LogLevel.Info, AppVersion.LogLine);
                Log.AddSink(logFile);
            }

            IPreferenceStore prefs = RunSupport.OpenPrefs(options.PrefsPath);
            engine = host.CreateEngine(dataDirectory, prefs);
            var game = GameStartup.For(engine, options);
            engine.LoadScene(game.BuildScene);

            ScriptPlayer? player = script is null ? null : new ScriptPlayer(script, new EngineScriptPointer(engine), game.CellToScreen) { Background = engine.Background };
            long planned = options.Frames ?? script?.FrameCount ?? UnplannedFrames;

            // Measured only when asked for: a long session should not keep a record of every frame.
            FrameStats? stats = options.StatsOutPath is null ? null : new FrameStats((int)Math.Min(planned, int.MaxValue));
            using MemorySeries? memory = stats is null ? null : new MemorySeries(TimeSpan.FromMinutes(1));
            if (stats is not null)
            {
                stats.Memory = memory;
            }

            int exit = Frames(options, host, player, stats, signals, error);
            if (stats is not null)
            {
                stats.Partial = host.PartialFrames;
            }

            bool written = true;
            if (options.ScreenshotPath is { } shot && host.LastPicture is { } picture)
            {
                written &= RunSupport.WriteFile(shot, "--screenshot", picture.EncodePng(), error);
            }

            written &= RunSupport.WriteOutputs(options, engine, host.PlayedSounds, host.PlayedPitches, host.NoticeRect, game, stats, error);

            // Progress first, before the window and the sound close, which can take their time.
            prefs.WaitUntilSaved(SaveWaitAtEnd);
            Unbroken.Flow.SDailyRecord.WaitUntilSaved(SaveWaitAtEnd);
            return exit != ExitCode.Ok ? exit : written ? ExitCode.Ok : ExitCode.Failure;
        }
        finally
        {
            host.Dispose();

            // The window's place is saved as the host closes: like progress above, a save that
            // waits for another program's lock, or was refused and is tried once more now, gets
            // a few seconds.
            engine?.DesktopStore.WaitUntilSaved(SaveWaitAtEnd);

            // The days' record is let go with the run (a pass still being written gets its few seconds too).
            Unbroken.Flow.SDailyRecord.WaitUntilSaved(SaveWaitAtEnd);
            Unbroken.Flow.SDailyRecord.Configure(new MemoryDesktopStore());

            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    private static int Frames(DesktopOptions options, IRunHost host, ScriptPlayer? player, FrameStats? stats, ShutdownSignals signals, TextWriter error)
    {
        for (int frame = 1; ; frame++)
        {
            // A termination signal is a close request too.
            bool last = host.CloseRequested || signals.Requested;
            stats?.BeginFrame();
            host.PollInput(scripted: player is not null);
            if (player is not null)
            {
                player.Step();
                if (player.Error is { } failure)
                {
                    error.WriteLine(PrintableText.Line(RunSupport.ReplayFailure(options.ReplayPath!, failure)));
                    return ExitCode.BadInput;
                }

                last |= player.IsFinished;
            }

            last |= options.Frames is int n && frame >= n;
            host.RunFrame(keepPicture: last && options.ScreenshotPath is not null);
            stats?.EndFrame();
            host.Present();
            stats?.FramePresented(UnbrokenGame.IsBoardShown, host.FrameDrawn);
            if (last)
            {
                return ExitCode.Ok;
            }
        }
    }
}
