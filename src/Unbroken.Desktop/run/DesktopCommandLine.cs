/*
 * Turns the program's arguments into a DesktopOptions record ready to run, or into an exit code
 * with the answer already printed. TryParse drives it: parse errors, help and version, and the two
 * export jobs each end the call early. GuestMission then reads the day or mission asked for, the
 * record is built, and Check tests its values and paths together. The checks share one convention:
 * null means no problem, and a string is the message TryParse prints after the game's name.
 * Nothing is kept between calls, so results travel through return values and out parameters.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The game's command line. Every problem is reported as one line naming the option, never as a
/// stack trace, because scripts and tests read standard error.
/// </summary>
internal static class DesktopCommandLine
{
    // Big enough for any monitor, small enough that a typo cannot ask for gigabytes of screen.
    internal const int MaxSide = 16384;
    /// <summary>
    /// Both limits are inclusive and hold for a headless run's virtual screen too: Check accepts 64
    /// and 16384 and refuses 63 and 16385.
    /// </summary>
    internal const int MinSide = 64;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with <paramref name="options"/> set when the
    /// game should run; otherwise the exit code to end with (help printed, or a problem reported).
    /// </summary>
    public static int? TryParse(string[] args, TextWriter output, TextWriter error, out DesktopOptions? options)
    {
        // Stays null on every early return and is set only after Check has passed, so a caller
        // that gets null back can rely on the options being there.
        options = null;

        var prefs = new Option<string>("--prefs") { Description = "Use this preference file instead of the user's.", HelpName = "FILE" };
        var dataDir = new Option<string>("--data-dir") { Description = "Keep persistent data (screenshots, log) in this folder instead of the user's.", HelpName = "DIR" };
        // The factory makes GetValue return 1280 when the option is absent. Such a result is
        // marked implicit, which is how SizeGiven below tells a default from a typed size.
        var width = new Option<int>("--width") { Description = "Window (or virtual screen) width in pixels; a window is at least 720 wide.", HelpName = "W", DefaultValueFactory = _ => DesktopOptions.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window (or virtual screen) height in pixels; a window is at least 540 high.", HelpName = "H", DefaultValueFactory = _ => DesktopOptions.DefaultHeight };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio: run the game with a fixed 1/60 s frame." };
        var replay = new Option<string>("--replay") { Description = "Feed this input script, then quit after its last line.", HelpName = "FILE" };
        // Nullable, so that leaving the option out (null, no limit) differs from a typed 0, which
        // Check refuses.
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as PNG before quitting (window mode).", HelpName = "FILE" };
        var stateOut = new Option<string>("--state-out") { Description = "Write the state snapshot as JSON before quitting.", HelpName = "FILE" };
        var statsOut = new Option<string>("--stats-out") { Description = "Write frame statistics as JSON before quitting.", HelpName = "FILE" };
        var devHost = new Option<bool>("--dev-host") { Description = "Run as the development host: sharing only writes its log line." };
        var daily = new Option<string>("--daily") { Description = "Play the mission of this day (catalogue progress is left as it is).", HelpName = "YYYY-MM-DD" };
        var play = new Option<string>("--play") { Description = "Play a mission code, or the one mission of a mission file (catalogue progress is left as it is).", HelpName = "CODE|FILE" };

        // For the packaging script, not for players: writes the icon files and quits.
        var exportIcons = new Option<string>("--export-icons") { Hidden = true, HelpName = "DIR" };
        var exportArt = new Option<string>("--export-art") { Hidden = true, HelpName = "FILE" };

        var root = new RootCommand("Unbroken: draw one unbroken line through every block.")
        {
            prefs, dataDir, width, height, headless, replay, frames, screenshot, stateOut, statsOut, devHost, daily, play, exportIcons, exportArt,
        };
        // RootCommand brings its own version option, which would print the bare number. Its action
        // is swapped before parsing so that --version prints the banner to the caller's writer.
        foreach (Option option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion(output);
            }
        }

        ParseResult result = root.Parse(args);
        // Only the first error is printed, which keeps the report to one line however many the
        // parser found.
        if (result.Errors.Count > 0)
        {
            error.WriteLine("unbroken: " + OneLine(result.Errors[0].Message) + " (see --help)");
            return ExitCode.BadInput;
        }

        // Only help and version carry actions: print, then end.
        if (result.Action is not null)
        {
            // The caller's writers are handed on so that help text goes where all other output
            // goes. The exit code is never null, so the caller ends here.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        // The export jobs end the call before any mission or path is checked, so run options given
        // beside them have no effect. With both exports given, only the icons are written.
        if (result.GetValue(exportIcons) is { } iconFolder)
        {
            return ExportIcons(iconFolder, output, error);
        }

        if (result.GetValue(exportArt) is { } artFile)
        {
            return ExportArt(artFile, output, error);
        }

        // Runs before Check, so a wrong day or mission is reported ahead of a wrong size or path.
        // A mission file is read and decoded here, before any window opens.
        string? guestProblem = GuestMission(result.GetValue(daily), result.GetValue(play), out DateOnly? day, out Unbroken.Solver.Rules.Mission? mission, out string? code);
        if (guestProblem is not null)
        {
            error.WriteLine("unbroken: " + PrintableText.Line(guestProblem));
            return ExitCode.BadInput;
        }

        // SizeGiven asks whether either side was typed, not whether it differs from the default:
        // --width 1280 alone makes it true.
        var parsed = new DesktopOptions
        {
            DailyDate = day,
            PlayMission = mission,
            PlayCode = code,
            PrefsPath = result.GetValue(prefs),
            DataDirectory = result.GetValue(dataDir),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Headless = result.GetValue(headless),
            ReplayPath = result.GetValue(replay),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            StateOutPath = result.GetValue(stateOut),
            StatsOutPath = result.GetValue(statsOut),
            DevHost = result.GetValue(devHost),
        };

        // Checked on the finished record because several rules compare options with each other,
        // such as --headless with --screenshot, or an output path with an input path.
        string? problem = Check(parsed);
        if (problem is not null)
        {
            error.WriteLine("unbroken: " + PrintableText.Line(problem));
            return ExitCode.BadInput;
        }

        options = parsed;
        return null;
    }

    /// <summary>
    /// Reads --daily and --play: a date, or a mission code, or a file of one mission, which must
    /// keep every board rule. The first problem, or null.
    /// </summary>
    internal static string? GuestMission(string? dailyText, string? playText, out DateOnly? day, out Unbroken.Solver.Rules.Mission? mission, out string? code)
    {
        // Cleared first, so a problem leaves no day or mission behind. On success at most one of
        // day and mission is set; with neither option given, all three stay null and that is no
        // problem.
        day = null;
        mission = null;
        code = null;
        if (dailyText is not null && playText is not null)
        {
            return "give --daily or --play, not both";
        }

        if (dailyText is not null)
        {
            if (!Unbroken.Solver.Daily.DailyMission.TryParseDate(dailyText.Trim(), out DateOnly date))
            {
                return "--daily: '" + PrintableText.Word(dailyText) + "' is not a date written YYYY-MM-DD";
            }

            day = date;
            return null;
        }

        if (playText is null)
        {
            return null;
        }

        // A code is letters, digits, '-' and '_' only, so anything with a dot or a slash is a file.
        string text = playText.Trim();
        // "today.json" and "maps/one" count as files even when missing, so the message is about
        // the file and not about a bad code. A bare "abc" is a file only if one exists under that
        // name; otherwise it is decoded as a code.
        bool looksLikeFile = text.IndexOfAny(['.', '/', '\\']) >= 0;
        if (looksLikeFile || (text.Length > 0 && File.Exists(text)))
        {
            return MissionFile(playText, out mission, out code);
        }

        mission = Unbroken.Solver.Codes.MissionCode.Decode(text, out string problem);
        if (mission is null)
        {
            return "--play: " + problem;
        }

        // Encoding the decoded mission again gives the encoder's own spelling of the code; the
        // typed text is kept only if that yields null.
        code = Unbroken.Solver.Codes.MissionCode.Encode(mission, out _) ?? text;
        return null;
    }

    /// <summary>
    /// Reads one mission from a file in stages: file kind, bytes, text, entries, then the code.
    /// Each stage returns its own message, and mission is set last, so the caller gets a mission
    /// only together with its code.
    /// </summary>
    private static string? MissionFile(string path, out Unbroken.Solver.Rules.Mission? mission, out string? code)
    {
        mission = null;
        code = null;
        string target = SafeFile.ResolveLinks(path);
        // The kind is that of the link's target and is settled before the read, since opening a
        // pipe could wait forever. Messages still show the path as it was typed.
        switch (SafeFile.KindOf(target))
        {
            case FileKind.Missing:
                return "--play: no such file: " + Shown(path);
            case FileKind.Regular:
                break;
            default:
                return "--play: " + Shown(path) + " is not a regular file";
        }

        FileRead read = SafeFile.Read(target, (int)RunSupport.MaxScriptBytes);
        if (read.Result != FileReadResult.Read)
        {
            return "--play: " + Shown(path) + " cannot be read" + (read.Problem is { } why ? " (" + why + ")" : "");
        }

        List<Unbroken.Data.MissionEntry> entries;
        try
        {
            // The second constructor argument makes the decoder throw on invalid bytes instead of
            // quietly putting replacement characters into the mission; the
            // DecoderFallbackException handler below depends on it.
            entries = Unbroken.Data.MissionCatalogueReader.Parse(new System.Text.UTF8Encoding(false, true).GetString(read.Bytes!));
        }
        catch (Unbroken.Data.CatalogueFormatException e)
        {
            return "--play: " + Shown(path) + ": " + e.Message;
        }
        catch (System.Text.DecoderFallbackException)
        {
            return "--play: " + Shown(path) + " is not UTF-8 text";
        }

        // An empty catalogue is refused here as well ("holds 0 missions"), so taking entries[0]
        // below cannot fail.
        if (entries.Count != 1)
        {
            return "--play: " + Shown(path) + " holds " + entries.Count + " missions; give a file of one";
        }

        Unbroken.Data.MissionEntry e0 = entries[0];
        var read0 = new Unbroken.Solver.Rules.Mission(0, e0.Map.mapArray, e0.Mode.blockColorArray, e0.Mode.blockModeArray, e0.Mode.rowCount, e0.Mode.colCount, e0.Mode.mapColor);
        // Encoding doubles as the test of the mission: a null code means it was refused, and
        // problem says why.
        code = Unbroken.Solver.Codes.MissionCode.Encode(read0, out string problem);
        if (code is null)
        {
            return "--play: " + Shown(path) + ": " + problem;
        }

        mission = read0;
        return null;
    }

    /// <summary>The first thing wrong with <paramref name="o"/>, or null when it can run.</summary>
    internal static string? Check(DesktopOptions o)
    {
        if (o.Width < MinSide || o.Width > MaxSide)
        {
            return "--width must be between " + MinSide + " and " + MaxSide + " pixels, not " + o.Width;
        }

        if (o.Height < MinSide || o.Height > MaxSide)
        {
            return "--height must be between " + MinSide + " and " + MaxSide + " pixels, not " + o.Height;
        }

        // The pattern matches only when a number was given, so a run without --frames passes.
        if (o.Frames is int n && n < 1)
        {
            return "--frames must be at least 1, not " + n;
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            return "--screenshot needs a window: drop --headless";
        }

        // A headless host never reports a close request, so without a frame count or a script
        // nothing would end the run.
        if (o.Headless && o.Frames is null && o.ReplayPath is null)
        {
            return "--headless needs --frames N or --replay FILE to know when to stop";
        }

        // The first non-null message wins and later checks do not run, so the order matters:
        // CheckWritable turns away blank output paths before CheckNotAnInput compares them. The
        // data folder is tested only for being blank; it need not exist yet.
        return CheckEmpty("--prefs", o.PrefsPath)
            ?? CheckRegularIfThere("--prefs", o.PrefsPath)
            ?? CheckEmpty("--data-dir", o.DataDirectory)
            ?? CheckReadable("--replay", o.ReplayPath)
            ?? CheckWritable("--screenshot", o.ScreenshotPath)
            ?? CheckWritable("--state-out", o.StateOutPath)
            ?? CheckWritable("--stats-out", o.StatsOutPath)
            ?? CheckNotAnInput(o, "--screenshot", o.ScreenshotPath)
            ?? CheckNotAnInput(o, "--state-out", o.StateOutPath)
            ?? CheckNotAnInput(o, "--stats-out", o.StatsOutPath);
    }

    // A pipe would hang the game at its first read, a device would be replaced by a plain file.
    private static string? CheckRegularIfThere(string option, string? path)
    {
        if (path is null)
        {
            return null;
        }

        // A missing file passes, so --prefs may name one that does not exist yet.
        FileKind kind = SafeFile.KindOf(SafeFile.ResolveLinks(path));
        return kind is FileKind.Missing or FileKind.Regular ? null : option + ": " + Shown(path) + " is not a regular file";
    }

    // An output written over a file the game reads would destroy the very file the run was
    // about: the player's progress (at the user's own path too, when no --prefs is given), the
    // desktop settings and the days passed beside it, the script, the saved art.
    private static string? CheckNotAnInput(DesktopOptions o, string option, string? output)
    {
        if (output is null)
        {
            return null;
        }

        string prefs = o.PrefsPath ?? JsonFilePreferenceStore.DefaultPath;
        // GetFullPath throws on an empty path, so the preference file and its two neighbours are
        // compared only when there is a path.
        if (prefs.Length > 0)
        {
            if (SafeFile.SameFile(output, prefs))
            {
                return option + ": " + Shown(output) + (o.PrefsPath is null ? " is the player's own preference file" : " is the --prefs file")
                    + "; writing it would destroy the player's settings";
            }

            // The settings file is looked for beside the preference file: with --prefs
            // saves/p.json it is the one in saves. GetDirectoryName gives null for a root, hence
            // the empty fallback.
            string desktop = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? "", JsonFileDesktopStore.FileName);
            if (SafeFile.SameFile(output, desktop))
            {
                return option + ": " + Shown(output) + " is the game's desktop settings file; writing it would destroy them";
            }

            string daily = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? "", Unbroken.Flow.SDailyRecord.FileName);
            if (SafeFile.SameFile(output, daily))
            {
                return option + ": " + Shown(output) + " is the game's record of the days passed; writing it would destroy it";
            }
        }

        if (o.ReplayPath is { } replay && SafeFile.SameFile(output, replay))
        {
            return option + ": " + Shown(output) + " is the --replay script; writing it would destroy the script";
        }

        // Only a window reads the saved art, from the cache folder (the data folder's when one is given).
        string art = o.Headless && o.DataDirectory is null ? "" : AtlasSource.CacheFolder(o.DataDirectory, o.DataDirectory ?? "");
        // An empty folder name means there is no saved art to protect. A headless run skips the
        // test only without --data-dir; with one, the art in that folder is still guarded.
        if (art.Length > 0 && SafeFile.SameFile(output, AtlasSource.SavedPath(art)))
        {
            return option + ": " + Shown(output) + " is the game's saved art; writing it would destroy it";
        }

        return null;
    }

    private static string Shown(string path) => PrintableText.Escape(path);

    /// <summary>
    /// Null means the option was not given and passes; blank text, as in --prefs " ", means it was
    /// given without a path.
    /// </summary>
    private static string? CheckEmpty(string option, string? path) =>
        path is not null && path.Trim().Length == 0 ? option + " needs a path" : null;

    private static string? CheckReadable(string option, string? path)
    {
        if (path is null)
        {
            return null;
        }

        if (path.Trim().Length == 0)
        {
            return option + " needs a path";
        }

        string target = SafeFile.ResolveLinks(path);
        // The arms are tried in order, and the length is asked only of a regular file, because
        // FileInfo.Length throws when the file is missing. A file of exactly the limit passes; the
        // shift by 20 turns bytes into whole megabytes for the message.
        return SafeFile.KindOf(target) switch
        {
            FileKind.Missing => option + ": no such file: " + Shown(path),
            FileKind.Regular when new FileInfo(target).Length > RunSupport.MaxScriptBytes =>
                option + ": " + Shown(path) + " is larger than " + (RunSupport.MaxScriptBytes >> 20) + " MB, more than any input script needs",
            FileKind.Regular => null,
            _ => option + ": " + Shown(path) + " is not a regular file",
        };
    }

    // Found now rather than after a long run whose result would then be lost.
    private static string? CheckWritable(string option, string? path)
    {
        if (path is null)
        {
            return null;
        }

        if (path.Trim().Length == 0)
        {
            return option + " needs a path";
        }

        if (Directory.Exists(path))
        {
            return option + ": " + path + " is a folder, not a file";
        }

        // GetFullPath places a bare name such as out.json in the current folder, so that folder is
        // the one tested. Nothing is created or opened here, and an existing file at the path is
        // accepted.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            return option + ": the folder " + folder + " does not exist";
        }

        return null;
    }

    private static int ExportIcons(string folder, TextWriter output, TextWriter error)
    {
        // The exceptions caught are those a bad or unwritable folder brings; they become one line
        // and exit code 1. Any other kind passes through to the caller.
        try
        {
            foreach (string file in IconFiles.Export(folder))
            {
                output.WriteLine(file);
            }

            return ExitCode.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("unbroken: --export-icons: " + OneLine(e.Message));
            return ExitCode.Failure;
        }
    }

    // The display's lines name the game already: the option goes after that name, not before it.
    private static string ExportArtLine(string displayLine)
    {
        const string Game = "unbroken: ";
        // "unbroken: no screen" becomes "unbroken: --export-art: no screen"; a line without the
        // name in front gets both parts added.
        return Game + "--export-art: " + (displayLine.StartsWith(Game, StringComparison.Ordinal) ? displayLine[Game.Length..] : displayLine);
    }

    // The art as the game paints it, in a hidden window, saved for shipping beside the game.
    private static int ExportArt(string file, TextWriter output, TextWriter error)
    {
        // Asked before raylib is touched, so a machine without a display gets one clear line and
        // exit code 3.
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            error.WriteLine(ExportArtLine(problem));
            return ExitCode.NoDisplay;
        }

        // Log level and flags must be set before InitWindow: raylib reads the hidden flag when it
        // creates the window, and its start-up messages would otherwise mix with the file name
        // printed on success.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(320, 240, "Unbroken");
        try
        {
            // InitWindow does not throw when it fails, so the window has to be asked whether it is
            // ready before anything is painted.
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                error.WriteLine(ExportArtLine(DisplayProbe.WindowFailedMessage));
                return ExitCode.NoDisplay;
            }

            using AtlasPixels pixels = AtlasPainter.Paint();
            // A failed save comes back as false, not as an exception. The pixels are disposed on
            // leaving the try block, before the finally block closes the window.
            if (!AtlasCache.Save(Path.GetFullPath(file), AtlasCache.ShippedStamp, pixels))
            {
                error.WriteLine("unbroken: --export-art: " + PrintableText.Escape(file) + " could not be written");
                return ExitCode.Failure;
            }

            output.WriteLine(file);
            return ExitCode.Ok;
        }
        finally
        {
            // Also reached when the window never opened, and then there is nothing to close.
            if (Raylib_cs.Raylib.IsWindowReady())
            {
                Raylib_cs.Raylib.CloseWindow();
            }
        }
    }

    private static string OneLine(string message) => PrintableText.Line(message);

    /// <summary>"Unbroken 1.0.0" rather than the bare number, so a pasted line says what it is.</summary>
    private sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        /// <summary>
        /// The result travels back through result.Invoke and becomes TryParse's return value, so
        /// --version ends the process with 0.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(AppVersion.Banner);
            return ExitCode.Ok;
        }
    }
}
