namespace Unbroken.Platform;

/// <summary>
/// A preference store kept in a small JSON file, e.g.
/// <c>{"MUSIC_ON": "True", "CURRENT_MISSION": 25}</c>: texts as JSON strings, integers as JSON
/// numbers. The file is read when the store is made and rewritten whole after every write.
/// </summary>
/// <remarks>
/// <para>Nothing here stops the game, and nothing here destroys what it did not write:</para>
/// <list type="bullet">
/// <item>A damaged file gives the default for every value that cannot be trusted, keeps the rest
/// and logs one warning; before the first write replaces it, the damaged file is kept beside as
/// <c>prefs.json.bad</c> (one copy, the latest, at most <see cref="MaxFileBytes"/> of it).</item>
/// <item>A file that cannot be read, or that is no regular file, is never written: the game plays
/// with the defaults for this run and says so once.</item>
/// <item>A file without write permission is left as it is, with one warning; changes are kept
/// for the run.</item>
/// <item>A save the disk refuses is kept in memory and tried again (see
/// <see cref="SettingsFileSaver"/>); the player is told once through <see cref="CannotSave"/>.</item>
/// </list>
/// <para>Two copies of the game may share the file (a second launch, a second session). Each
/// write therefore re-reads the file under the folder's lock, and never writes without it, and
/// merges: a key this copy changed since its last save takes this copy's value, every other key
/// keeps what the file holds, and a key marked with <see cref="KeepHighest"/> never goes down on
/// the disk, whichever copy writes last. So the mission last chosen in either copy is the one
/// the next start resumes at, and the furthest mission is the furthest either reached. Values
/// read from the file are written back as they came, and nothing is written that the next
/// start would refuse.</para>
/// </remarks>
public sealed class JsonFilePreferenceStore : IPreferenceStore, ISettingsContent, IDisposable
{
    /// <summary>Anything bigger than this is not a preference file; reading it is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Added to the file's name for the copy of a damaged file.</summary>
    public const string DamagedCopySuffix = SettingsFileSaver.DamagedCopySuffix;

    // Reading goes on without the lock after this: every write but the in-place one is a rename.
    private static readonly TimeSpan ReadLockWait = TimeSpan.FromMilliseconds(250);

    // Guards the values, which the saver's worker merges with the disk while the game reads them.
    private readonly object _valuesGate = new();
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    // The keys this copy changed and has not saved yet, with the change's number.
    private readonly Dictionary<string, long> _unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);

    // The keys the game asks for: never left out to make a file fit.
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly SettingsFileSaver _saver;
    private long _changes;
    private long _composed;
    private string? _leftAlone;
    private bool _keepDamagedCopy;
    private bool _damageReported;
    private bool _trimReported;

    /// <summary>Opens the store kept in <paramref name="path"/> (which need not exist yet).</summary>
    public JsonFilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _saver = new SettingsFileSaver(Path, "Preferences", MaxFileBytes, this);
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

    /// <summary>True when every write so far is on the disk (or nothing has been written yet).</summary>
    public bool IsSaved => _saver.IsSaved;

    /// <summary>Raised once in a run, from any thread, when progress cannot be kept on the disk; the text says why.</summary>
    public event Action<string>? CannotSave
    {
        add => _saver.CannotSave += value;
        remove => _saver.CannotSave -= value;
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_valuesGate)
        {
            _known.Add(key);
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
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromText(value));
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_valuesGate)
        {
            _known.Add(key);
            if (!_values.TryGetValue(key, out PreferenceValue value))
            {
                return defaultValue;
            }

            if (!value.TryGetNumber(out int number))
            {
                DropMismatched(key, "a text where a number was expected");
                return defaultValue;
            }

            return number;
        }
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PreferenceValue.FromNumber(value));
    }

    /// <inheritdoc/>
    public void KeepHighest(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_valuesGate)
        {
            _highest.Add(key);
            _known.Add(key);
        }
    }

    /// <inheritdoc/>
    public bool WaitUntilSaved(TimeSpan timeout) => _saver.WaitUntilSaved(timeout);

    /// <summary>Stops saving in the background; what is still pending is given up.</summary>
    public void Dispose() => _saver.Dispose();

    byte[]? ISettingsContent.Compose(FileRead onDisk, out bool damagedOnDisk)
    {
        damagedOnDisk = false;
        lock (_valuesGate)
        {
            if (_leftAlone is not null)
            {
                return null;
            }

            switch (onDisk.Result)
            {
                case FileReadResult.Unreadable:
                case FileReadResult.NotARegularFile:
                    LeaveAlone(onDisk.Problem!);
                    return null;

                case FileReadResult.TooLarge:
                    damagedOnDisk = true;
                    break;

                case FileReadResult.Read:
                    damagedOnDisk = !Merge(onDisk.Bytes!);
                    break;

                default:
                    // Missing (deleted since) or a folder: what this copy holds is all there is.
                    break;
            }

            _composed = _changes;
            byte[] bytes = Fit();
            damagedOnDisk |= _keepDamagedCopy;
            return bytes;
        }
    }

    void ISettingsContent.Saved()
    {
        lock (_valuesGate)
        {
            _keepDamagedCopy = false;
            UnsavedKeys.ForgetSaved(_unsaved, _composed);
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_valuesGate)
        {
            _known.Add(key);
            _values[key] = value;
            _unsaved[key] = ++_changes;
        }

        // A file left alone is not written, but the saver says so to the player.
        _saver.Save();
    }

    private void Load()
    {
        string target = SafeFile.ResolveLinks(Path);
        FileRead read;
        using (SafeFile.LockForReading(target, ReadLockWait))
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

    // Brings what another copy wrote since into the values; false when the file is damaged.
    private bool Merge(byte[] bytes)
    {
        var onDisk = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problems = new List<string>();
        PreferenceFileFormat.Read(bytes, onDisk, problems);
        foreach (KeyValuePair<string, PreferenceValue> entry in onDisk)
        {
            if (_highest.Contains(entry.Key))
            {
                if (entry.Value.TryGetNumber(out int theirs)
                    && (!_values.TryGetValue(entry.Key, out PreferenceValue mine) || !mine.TryGetNumber(out int ours) || ours < theirs))
                {
                    _values[entry.Key] = entry.Value;
                }
            }
            else if (!_unsaved.ContainsKey(entry.Key))
            {
                _values[entry.Key] = entry.Value;
            }
        }

        return problems.Count == 0;
    }

    // The file's bytes, within what the next start reads. Should values this game does not know
    // (added by hand, or by a newer game) make it too large, the largest of them are left out:
    // the copy kept aside still has them.
    private byte[] Fit()
    {
        byte[]? bytes = PreferenceFileFormat.Write(_values, MaxFileBytes);
        if (bytes is not null)
        {
            return bytes;
        }

        var strangers = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (KeyValuePair<string, PreferenceValue> entry in _values)
        {
            if (!_known.Contains(entry.Key))
            {
                strangers.Add(entry);
            }
        }

        strangers.Sort((a, b) => PreferenceFileFormat.SizeOf(b.Key, b.Value).CompareTo(PreferenceFileFormat.SizeOf(a.Key, a.Value)));
        var left = new List<string>();
        foreach (KeyValuePair<string, PreferenceValue> stranger in strangers)
        {
            _values.Remove(stranger.Key);
            left.Add(stranger.Key);
            bytes = PreferenceFileFormat.Write(_values, MaxFileBytes);
            if (bytes is not null)
            {
                break;
            }
        }

        _keepDamagedCopy = true;
        if (!_trimReported)
        {
            _trimReported = true;
            Log.Warning("Preferences: " + Path + " would be larger than " + MaxFileBytes + " bytes; the values "
                + string.Join(", ", left) + ", which the game does not use, are left out (the old file is kept as "
                + System.IO.Path.GetFileName(Path) + DamagedCopySuffix + ").");
        }

        // Only the game's own values are left, and they are small; should they not fit after
        // all, the saver refuses to write them.
        return bytes ?? new byte[MaxFileBytes + 1];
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
        _unsaved[key] = ++_changes;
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
}
