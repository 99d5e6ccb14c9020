namespace Unbroken.Platform;

/// <summary>
/// A preference store kept in a small JSON file, e.g.
/// <c>{"MUSIC_ON": "True", "CURRENT_MISSION": 25}</c>: texts as JSON strings, integers as JSON
/// numbers. The file is read when the store is made and rewritten whole on every write.
/// </summary>
/// <remarks>
/// <para>Nothing here stops the game, and nothing here destroys what it did not write:</para>
/// <list type="bullet">
/// <item>A damaged file gives the default for every value that cannot be trusted, keeps the rest
/// and logs one warning; before the first write replaces it, the damaged file is kept beside as
/// <c>prefs.json.bad</c> (one copy, the latest).</item>
/// <item>A file that cannot be read, or that is no regular file, is never written: the game plays
/// with the defaults for this run and says so once.</item>
/// <item>A file without write permission is left as it is, with one warning; changes are kept
/// for the run.</item>
/// <item>A folder that cannot be written keeps the values in memory for the run and logs one
/// warning until a write succeeds again.</item>
/// </list>
/// <para>Two copies of the game may share the file (a second launch, a second session). Each
/// write therefore re-reads the file under the shared lock and merges: the keys this copy set
/// are its own, every other key keeps what the file holds, and a key marked with
/// <see cref="KeepHighest"/> never goes down on the disk, whichever copy writes last. The write
/// itself goes through <see cref="SafeFile"/>: a temporary file of its own, then a rename.</para>
/// </remarks>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    /// <summary>Anything bigger than this is not a preference file; reading it is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Added to the file's name for the copy of a damaged file.</summary>
    public const string DamagedCopySuffix = ".bad";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _own = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);
    private string? _leftAlone;
    private bool _keepDamagedCopy;
    private bool _damageReported;
    private bool _writeFailureReported;
    private bool _readOnlyReported;
    private bool _inPlaceReported;
    private bool _lastWriteKept = true;

    /// <summary>Opens the store kept in <paramref name="path"/> (which need not exist yet).</summary>
    public JsonFilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>
    /// The user's preference file: <c>unbroken/prefs.json</c> in the user's configuration folder
    /// (on Linux <c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>); "" when the user has no home
    /// folder at all, never a path in the current folder.
    /// </summary>
    public static string DefaultPath =>
        UserFolders.Config is { } config ? System.IO.Path.Combine(config, "unbroken", "prefs.json") : string.Empty;

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>True when the last write reached the disk (or nothing has been written yet).</summary>
    public bool IsSaved => _lastWriteKept;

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
        _own.Add(key);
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
        _own.Add(key);
        Save();
    }

    /// <inheritdoc/>
    public void KeepHighest(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _highest.Add(key);
    }

    private void Load()
    {
        string target = SafeFile.ResolveLinks(Path);
        FileRead read;
        using (SafeFile.Lock(target))
        {
            read = SafeFile.Read(target, MaxFileBytes);
        }

        switch (read.Result)
        {
            case FileReadResult.Missing:
                // First start of the game: every value takes its default, and that is not damage.
                return;

            case FileReadResult.Unreadable:
            case FileReadResult.NotARegularFile:
                LeaveAlone(read.Problem!);
                return;

            case FileReadResult.Folder:
                // Nothing of the player's can be lost here; writing is tried, and fails, as before.
                ReportDamage(read.Problem!);
                return;

            case FileReadResult.TooLarge:
                ReportDamage(read.Problem!);
                _keepDamagedCopy = true;
                return;
        }

        var problems = new List<string>();
        PreferenceFileFormat.Read(read.Bytes, _values, problems);
        if (problems.Count > 0)
        {
            ReportDamage(string.Join("; ", problems));
            _keepDamagedCopy = true;
        }
    }

    private void LeaveAlone(string reason)
    {
        _leftAlone = reason;
        Log.Warning("Preferences: " + Path + " is left as it is: " + reason
            + ". The game plays with the default settings; changes are kept for this run only.");
    }

    private void DropMismatched(string key, string what)
    {
        // Dropping it, as this copy's own change, means the next write leaves it out, which
        // repairs the file.
        _values.Remove(key);
        _own.Add(key);
        _keepDamagedCopy = true;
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
            + ". The damaged values take their defaults; the file is kept as " + System.IO.Path.GetFileName(Path) + DamagedCopySuffix
            + " and repaired on the next save.");
    }

    private void Save()
    {
        _lastWriteKept = false;
        if (_leftAlone is not null)
        {
            return;
        }

        string target = SafeFile.ResolveLinks(Path);
        try
        {
            using (SafeFile.Lock(target))
            {
                if (SafeFile.IsReadOnly(target))
                {
                    ReportReadOnly();
                    return;
                }

                if (!Merge(target, out bool damagedOnDisk))
                {
                    return;
                }

                if ((damagedOnDisk || _keepDamagedCopy) && SafeFile.KindOf(target) == FileKind.Regular)
                {
                    SafeFile.KeepCopy(target, target + DamagedCopySuffix);
                }

                _keepDamagedCopy = false;
                SafeWriteResult result = SafeFile.Replace(target, PreferenceFileFormat.Write(_values));
                if (result == SafeWriteResult.WrittenInPlace && !_inPlaceReported)
                {
                    _inPlaceReported = true;
                    Log.Warning("Preferences: " + target + " is mounted on its own and cannot be replaced; it is written in place instead.");
                }
            }

            _lastWriteKept = true;
            _writeFailureReported = false;
        }
        catch (Exception e) when (SafeFile.IsFileProblem(e))
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Warning("Preferences: cannot save to " + Path + " (" + e.Message
                    + "). The game goes on; changes are kept for this run only.");
            }
        }
    }

    /// <summary>
    /// Brings what another copy wrote since into <see cref="_values"/>: false when the file has
    /// become one the game must leave alone.
    /// </summary>
    private bool Merge(string target, out bool damagedOnDisk)
    {
        damagedOnDisk = false;
        FileRead read = SafeFile.Read(target, MaxFileBytes);
        switch (read.Result)
        {
            case FileReadResult.Unreadable:
            case FileReadResult.NotARegularFile:
                LeaveAlone(read.Problem!);
                return false;

            case FileReadResult.Read:
                break;

            case FileReadResult.TooLarge:
                damagedOnDisk = true;
                return true;

            default:
                // Missing (deleted since) or a folder: what this copy holds is all there is.
                return true;
        }

        var onDisk = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problems = new List<string>();
        PreferenceFileFormat.Read(read.Bytes, onDisk, problems);
        if (problems.Count > 0)
        {
            damagedOnDisk = true;
        }

        foreach (KeyValuePair<string, PreferenceValue> entry in onDisk)
        {
            if (_highest.Contains(entry.Key))
            {
                if (!entry.Value.IsText && (!_values.TryGetValue(entry.Key, out PreferenceValue mine) || (!mine.IsText && mine.Number < entry.Value.Number)))
                {
                    _values[entry.Key] = entry.Value;
                }
            }
            else if (!_own.Contains(entry.Key))
            {
                _values[entry.Key] = entry.Value;
            }
        }

        return true;
    }

    private void ReportReadOnly()
    {
        if (_readOnlyReported)
        {
            return;
        }

        _readOnlyReported = true;
        Log.Warning("Preferences: " + Path + " is read-only, so it is left as it is; changes are kept for this run only.");
    }
}
