using System.Text;
using System.Text.Json;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>What the window and the headless host share: reading the script, the folders, the outputs.</summary>
internal static class RunSupport
{
    /// <summary>The largest input script read: far beyond any real one, far below what would exhaust memory.</summary>
    public const long MaxScriptBytes = 64L << 20;

    /// <summary>Reads and checks the input script; on a problem, <paramref name="error"/> is the one line to print.</summary>
    public static InputScript? LoadScript(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            // Checked again here: the file may have grown since the command line was read.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxScriptBytes)
            {
                error = "unbroken: the input script " + PrintableText.Escape(path) + " is larger than " + (MaxScriptBytes >> 20) + " MB";
                return null;
            }

            using var reader = new StreamReader(stream, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "unbroken: cannot read the input script " + PrintableText.Escape(path) + ": " + ex.Message;
            return null;
        }

        var script = InputScript.Parse(text);
        if (!script.IsValid)
        {
            error = "unbroken: " + PrintableText.Escape(path) + ": " + script.Errors[0];
            return null;
        }

        return script;
    }

    /// <summary>The line reporting a script line that could not be carried out.</summary>
    public static string ReplayFailure(string path, ScriptError error) => PrintableText.Escape("unbroken: " + path + ": " + error);

    /// <summary>The data folder to use, created if need be; "" when none can be had.</summary>
    public static string PrepareDataDirectory(string? requested)
    {
        string folder = requested ?? (UserFolders.Data is { } data ? Path.Combine(data, "unbroken") : "");
        if (folder.Length == 0)
        {
            return "";
        }

        try
        {
            return Directory.CreateDirectory(folder).FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the data folder " + folder + " cannot be created (" + ex.Message + "); screenshots and the log file are off");
            return "";
        }
    }

    /// <summary>
    /// Clears the temporary files that copies of the game killed while saving left beside the
    /// preference file and the desktop's settings; before anything of this run writes there.
    /// </summary>
    public static void ClearStaleTemporaries(string? requestedPrefs)
    {
        string path = requestedPrefs ?? JsonFilePreferenceStore.DefaultPath;
        if (path.Length == 0)
        {
            return;
        }

        string full = SafeFile.ResolveLinks(path);
        TemporaryFiles.ClearStale(Path.GetDirectoryName(full)!, [Path.GetFileName(full), JsonFileDesktopStore.FileName]);
    }

    /// <summary>The player's preference store: --prefs FILE, else the user's own file.</summary>
    public static IPreferenceStore OpenPrefs(string? requested)
    {
        string path = requested ?? JsonFilePreferenceStore.DefaultPath;
        if (path.Length == 0)
        {
            Log.Warning("Preferences: this account has no home folder to keep settings in; progress is kept for this run only");
            return new MemoryPreferenceStore();
        }

        return new JsonFilePreferenceStore(path);
    }

    /// <summary>The desktop's settings (desktop.json) beside the preference file; in memory when there is no folder for it.</summary>
    public static IDesktopStore OpenDesktopStore(string? requestedPrefs)
    {
        string prefs = requestedPrefs ?? JsonFilePreferenceStore.DefaultPath;
        return prefs.Length == 0 ? new MemoryDesktopStore() : JsonFileDesktopStore.Beside(prefs);
    }

    /// <summary>
    /// The record of the days passed (daily.json) beside the preference file, written as
    /// desktop.json is; in memory when there is no folder for it. A damaged record is kept aside as
    /// daily.json.bad before the game starts it afresh, so no pass is lost for good.
    /// </summary>
    public static IDesktopStore OpenDailyStore(string? requestedPrefs)
    {
        string prefs = requestedPrefs ?? JsonFilePreferenceStore.DefaultPath;
        if (prefs.Length == 0)
        {
            return new MemoryDesktopStore();
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? "";
        string path = Path.Combine(folder, Unbroken.Flow.SDailyRecord.FileName);
        KeepAsideIfDamaged(path);
        return new JsonFileDesktopStore(path);
    }

    private static void KeepAsideIfDamaged(string path)
    {
        FileRead read = SafeFile.Read(path, JsonFileDesktopStore.MaxFileBytes);
        if (read.Result != FileReadResult.Read)
        {
            return;
        }

        bool sound;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(new System.Text.UTF8Encoding(false, true).GetString(read.Bytes!), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            sound = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or System.Text.DecoderFallbackException or ArgumentException)
        {
            sound = false;
        }

        if (sound)
        {
            return;
        }

        try
        {
            SafeFile.KeepCopy(path, path + JsonFilePreferenceStore.DamagedCopySuffix, JsonFileDesktopStore.MaxFileBytes);
            Log.Warning("Daily record: " + path + " is damaged; it is kept as " + Path.GetFileName(path) + JsonFilePreferenceStore.DamagedCopySuffix + " and started afresh");
        }
        catch (Exception e) when (SafeFile.IsFileProblem(e))
        {
            Log.Warning("Daily record: " + path + " is damaged and could not be kept aside (" + e.Message + ")");
        }
    }

    /// <summary>Writes --state-out and --stats-out; false (with one line printed) when a file cannot be written.</summary>
    public static bool WriteOutputs(
        DesktopOptions options,
        Engine engine,
        IReadOnlyList<string> sounds,
        IReadOnlyList<float> pitches,
        ScreenRect? notice,
        GameStartup game,
        FrameStats? stats,
        TextWriter error)
    {
        bool ok = true;
        if (options.StateOutPath is { } statePath)
        {
            ok &= WriteJson(statePath, "--state-out", w => StateSnapshot.Write(w, engine, sounds, pitches, game.SnapshotContributors, notice), error);
        }

        if (options.StatsOutPath is { } statsPath && stats is not null)
        {
            ok &= WriteJson(statsPath, "--stats-out", stats.Write, error);
        }

        return ok;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; false (one line printed) on failure.</summary>
    public static bool WriteFile(string path, string option, byte[] bytes, TextWriter error)
    {
        try
        {
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(PrintableText.Line("unbroken: " + option + ": cannot write " + path + ": " + ex.Message));
            return false;
        }
    }

    private static bool WriteJson(string path, string option, Action<Utf8JsonWriter> write, TextWriter error)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            write(w);
        }

        return WriteFile(path, option, buffer.ToArray(), error);
    }
}
