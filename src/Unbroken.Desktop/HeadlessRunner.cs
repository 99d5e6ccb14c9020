/*
 * Plays the game without a window and returns the exit code. The input script is loaded first, so
 * an unreadable one ends the run before any log file or engine exists. The engine then gets its
 * preferences and scene, and the loop lets the script act before each frame until the frame limit
 * or the script's end. Output files are written after the loop.
 */
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>--headless: the game on the engine's headless host, no window and no sound, one fixed 1/60 s per frame.</summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, TextWriter error)
    {
        InputScript? script = null;
        if (options.ReplayPath is { } replayPath)
        {
            script = RunSupport.LoadScript(replayPath, out string? problem);
            if (script is null)
            {
                error.WriteLine(problem);
                return ExitCode.BadInput;
            }
        }

        string dataDirectory = options.DataDirectory is null ? "" : RunSupport.PrepareDataDirectory(options.DataDirectory);
        FileLogSink? logFile = dataDirectory.Length > 0 ? FileLogSink.InDataDirectory(dataDirectory) : null;
        if (logFile is not null)
        {
            Log.AddSink(logFile);
        }

        try
        {
            IPreferenceStore prefs = RunSupport.OpenPrefs(options.PrefsPath);
            var host = new HeadlessHost(null, options.Width, options.Height, prefs);
            host.Engine.Host = new HostInfo { IsDevelopmentHost = true, DataDirectory = dataDirectory };
            GameStartup game = GameStartup.For(host.Engine);
            host.Engine.LoadScene(game.BuildScene);

            ScriptPlayer? player = script is null ? null : new ScriptPlayer(script, new ScriptPointer(host.Engine), game.CellToScreen);
            // Only sizes the statistics buffers; the loop ends by its own tests below.
            long planned = options.Frames ?? (script?.FrameCount ?? 0);

            // Measured only when asked for: a long session should not keep a record of every frame.
            FrameStats? stats = options.StatsOutPath is null ? null : new FrameStats((int)Math.Min(planned, int.MaxValue));
            int exit = ExitCode.Ok;
            for (int frame = 1; ; frame++)
            {
                stats?.BeginFrame();
                // Frames count from 1 and the test comes before the work, so a limit of 3 runs
                // frames 1, 2 and 3, and a limit of 0 still runs one.
                bool last = options.Frames is int n && frame >= n;
                if (player is not null)
                {
                    player.Step();
                    if (player.Error is { } failure)
                    {
                        error.WriteLine(RunSupport.ReplayFailure(options.ReplayPath!, failure));
                        exit = ExitCode.BadInput;
                        // Leaves before EndFrame, so the failed frame is not counted, yet the
                        // outputs below are still written.
                        break;
                    }

                    last |= player.IsFinished;
                }

                host.RunFrame();
                stats?.EndFrame();
                stats?.FramePresented(UnbrokenGame.IsBoardShown);
                if (last)
                {
                    break;
                }
            }

            bool written = RunSupport.WriteOutputs(options, host.Engine, host.Audio.PlayedClipNames, game, stats, error);
            // A replay failure outranks a failed write.
            return exit != ExitCode.Ok ? exit : written ? ExitCode.Ok : ExitCode.Failure;
        }
        finally
        {
            if (logFile is not null)
            {
                // Detached before it is disposed, so no later log line reaches a closed sink.
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }
}
