namespace Unbroken.Platform;

/// <summary>
/// A preference store kept in a small JSON file, e.g.
/// <c>{"MUSIC_ON": "True", "CURRENT_MISSION": 25}</c>: texts as JSON strings, integers as JSON
/// numbers. The file is read once when the store is made and rewritten whole on every write.
/// </summary>
/// <remarks>
/// <para>Nothing here stops the game. A damaged or unreadable file gives the default for every
/// value that cannot be trusted, keeps the rest, and logs one warning; the next write replaces it
/// with a sound file. A folder that cannot be written keeps the values in memory for the run and
/// logs one warning until a write succeeds again.</para>
/// <para>Each write goes to a temporary file in the same folder, is flushed to the disk and then
/// renamed over the old file, so a crash or power cut leaves either the old file or the new one,
/// never a mix.</para>
/// </remarks>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    /// <summary>Anything bigger than this is not a preference file; reading it is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _damageReported;
    private bool _writeFailureReported;

    /// <summary>Opens the store kept in <paramref name="path"/> (which need not exist yet).</summary>
    public JsonFilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>
    /// The user's preference file: <c>unbroken/prefs.json</c> in the application-data folder
    /// (on Linux usually <c>~/.config</c>).
    /// </summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "unbroken", "prefs.json");

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>True when the last write reached the disk (or nothing has been written yet).</summary>
    public bool IsSaved => !_writeFailureReported;

    /// <summary>Opens the store in <see cref="DefaultPath"/>.</summary>
    public static JsonFilePreferenceStore OpenDefault() => new(DefaultPath);

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out PreferenceValue value))
        {
            return defaultValue;
        }

        if (!value.IsText)
        {
            DropMismatched(key, "a number where a text was expected");
            return defaultValue;
        }

        return value.Text!;
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = PreferenceValue.FromText(value);
        Save();
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out PreferenceValue value))
        {
            return defaultValue;
        }

        if (value.IsText)
        {
            DropMismatched(key, "a text where a number was expected");
            return defaultValue;
        }

        return value.Number;
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = PreferenceValue.FromNumber(value);
        Save();
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path) && !Directory.Exists(Path))
            {
                // First start of the game: every value takes its default, and that is not damage.
                return;
            }

            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
            {
                ReportDamage("it is larger than " + MaxFileBytes + " bytes");
                return;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            ReportDamage("it cannot be read (" + e.Message + ")");
            return;
        }

        var problems = new List<string>();
        PreferenceFileFormat.Read(bytes, _values, problems);
        if (problems.Count > 0)
        {
            ReportDamage(string.Join("; ", problems));
        }
    }

    private void DropMismatched(string key, string what)
    {
        // Dropping it means the next write leaves it out, which repairs the file.
        _values.Remove(key);
        ReportDamage("\"" + key + "\" holds " + what);
    }

    private void ReportDamage(string reason)
    {
        if (_damageReported)
        {
            return;
        }

        _damageReported = true;
        Log.Warning("Preferences: " + Path + " is damaged: " + reason
            + ". The damaged values take their defaults; the file is repaired on the next save.");
    }

    private void Save()
    {
        byte[] bytes = PreferenceFileFormat.Write(_values);
        string temp = Path + TempSuffix;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);

                // Without this a power cut right after the rename can leave an empty file behind.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            _writeFailureReported = false;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            TryDelete(temp);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Warning("Preferences: cannot save to " + Path + " (" + e.Message
                    + "). The game goes on; changes are kept for this run only.");
            }
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The temporary file is overwritten by the next write anyway.
        }
    }
}
