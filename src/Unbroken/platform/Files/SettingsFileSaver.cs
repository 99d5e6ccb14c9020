namespace Unbroken.Platform;

/// <summary>
/// Keeps one small settings file saved: every store of the game that outlives a run writes
/// through one of these. A save merges with what is on the disk under the folder's lock, is
/// written by <see cref="SafeFile"/>, and is never lost for a refusal: it is tried again.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Never without the lock. A save asked for on the frame is made there and then only when
/// the folder's lock is free at once (and the disk has never been slow); while another copy of
/// the game (or any program) holds it, the save waits on a worker thread for as long as it
/// takes, and the frame goes on.</item>
/// <item>A save the disk refuses (full, mounted read-only) is tried again on the next change,
/// every <see cref="RetryInterval"/>, and at the end (<see cref="WaitUntilSaved"/>). The first
/// refusal is logged once and announced once through <see cref="CannotSave"/>.</item>
/// <item>What the reader would refuse is never written: content over the size limit is not.</item>
/// <item>A damaged file is kept aside once per run, as <c>NAME.bad</c>, cut to the size limit;
/// whether that copy can be made never decides whether the save is.</item>
/// </list>
/// </remarks>
public sealed class SettingsFileSaver : IDisposable
{
    /// <summary>Added to the file's name for the copy of a damaged file.</summary>
    public const string DamagedCopySuffix = ".bad";

    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ISettingsContent _content;
    private readonly int _maxBytes;
    private long _asked;
    private long _done;
    private int _workerRunning;
    private volatile bool _disposed;
    private volatile bool _failing;
    private volatile bool _saved = true;
    private int _cannotSaveRaised;
    private bool _failureReported;
    private bool _readOnlyReported;
    private bool _inPlaceReported;
    private bool _tooLargeReported;
    private bool _copyKept;
    private bool _endReported;
    private long _tries;
    private volatile bool _slowDisk;
    private string? _markedFolder;

    // The folders whose refusal has been told, with the refusal's code.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> FailingFolders = new(StringComparer.Ordinal);

    /// <summary>
    /// A saver for <paramref name="path"/> (links are followed at every save), which the reader
    /// refuses beyond <paramref name="maxBytes"/>; <paramref name="label"/> starts its log lines.
    /// </summary>
    public SettingsFileSaver(string path, string label, int maxBytes, ISettingsContent content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(content);
        Path = System.IO.Path.GetFullPath(path);
        Label = label;
        _maxBytes = maxBytes;
        _content = content;
    }

    // Far longer than a few hundred bytes and a flush take on any working disk, even a busy one:
    // a save on the frame that takes this long is the last one made there.
    private static readonly TimeSpan SlowWrite = TimeSpan.FromSeconds(1);

    /// <summary>How long a refused save waits before it is tried again by itself.</summary>
    public static TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The file, as given (links not followed).</summary>
    public string Path { get; }

    /// <summary>Starts each log line: "Preferences", "Desktop settings".</summary>
    public string Label { get; }

    /// <summary>True when everything asked for is on the disk (or nothing was asked yet).</summary>
    public bool IsSaved => _saved && !IsPending;

    /// <summary>True while a save asked for has not been made (waiting for the lock, or refused and waiting to be tried again).</summary>
    public bool IsPending => Interlocked.Read(ref _done) < Interlocked.Read(ref _asked);

    /// <summary>
    /// Raised once in a run, on whichever thread found it, the first time a change cannot be
    /// kept on the disk; the text says why, for the player.
    /// </summary>
    public event Action<string>? CannotSave;

    /// <summary>
    /// Saves the content now when the folder's lock is free at once, else on the worker; never
    /// waits. Call it after every change.
    /// </summary>
    public void Save()
    {
        Interlocked.Increment(ref _asked);
        if (!_slowDisk && Monitor.TryEnter(_gate))
        {
            Outcome outcome;
            var took = new StopwatchClock();
            try
            {
                outcome = TrySaveOnce();
            }
            finally
            {
                Monitor.Exit(_gate);
            }

            // A disk that took this long once (a network share, a failing stick) is written
            // from the worker from now on, so it holds no further frame.
            _slowDisk = took.Now > SlowWrite.TotalSeconds;

            if (outcome is Outcome.Saved or Outcome.Settled)
            {
                return;
            }

            if (outcome == Outcome.Refused)
            {
                // Just tried: the worker tries again on its timer, not at once.
                StartWorker();
                return;
            }
        }

        Wake();
    }

    /// <summary>
    /// Tries once more now whatever is still to be saved, and waits for it at most
    /// <paramref name="timeout"/>: true when everything asked for is on the disk. For the end
    /// of the run; the last word on a change that could not be saved is logged here.
    /// </summary>
    public bool WaitUntilSaved(TimeSpan timeout)
    {
        if (!IsPending)
        {
            return _saved;
        }

        // Done once it is saved, or once a try made since this call is refused.
        long tries = Interlocked.Read(ref _tries);
        Wake();
        var clock = new StopwatchClock();
        while (IsPending && !(_failing && Interlocked.Read(ref _tries) > tries) && clock.Now < timeout.TotalSeconds)
        {
            Thread.Sleep(2);
        }

        if (!IsPending)
        {
            return _saved;
        }

        if (!_endReported)
        {
            _endReported = true;
            if (_failing)
            {
                // The refusal itself was told when it came.
                Log.Info(Label + ": the last changes could not be saved to " + Path + " before the end; the disk still refuses them.");
            }
            else
            {
                Log.Warning(Label + ": the last changes could not be saved to " + Path + ": another program kept its folder locked to the end.");
            }
        }

        return false;
    }

    /// <summary>Stops the worker; a save still pending is given up.</summary>
    public void Dispose()
    {
        _disposed = true;
        _wake.Set();
    }

    private void Wake()
    {
        _wake.Set();
        StartWorker();
    }

    private void StartWorker()
    {
        if (!_disposed && Interlocked.CompareExchange(ref _workerRunning, 1, 0) == 0)
        {
            new Thread(Work) { IsBackground = true, Name = "Save " + System.IO.Path.GetFileName(Path) }.Start();
        }
    }

    private void Work()
    {
        try
        {
            int pause = 1;
            while (!_disposed && IsPending)
            {
                // A refused save waits for the timer, a change (tried on the frame) or the end.
                if (_failing)
                {
                    _wake.WaitOne(RetryInterval);
                    if (_disposed || !IsPending)
                    {
                        break;
                    }
                }

                Outcome outcome;
                lock (_gate)
                {
                    outcome = TrySaveOnce();
                }

                if (outcome == Outcome.Busy)
                {
                    // Someone else is writing: look again soon, more slowly the longer it takes.
                    _wake.WaitOne(pause);
                    pause = Math.Min(pause * 2, 50);
                }
                else
                {
                    pause = 1;
                }
            }
        }
        finally
        {
            Volatile.Write(ref _workerRunning, 0);
        }

        // A save asked for just as the worker was ending.
        if (!_disposed && IsPending)
        {
            Wake();
        }
    }

    // Under _gate. Never waits for the lock.
    private Outcome TrySaveOnce()
    {
        Outcome outcome = TrySaveOnceCounted();
        if (outcome != Outcome.Busy)
        {
            Interlocked.Increment(ref _tries);
        }

        return outcome;
    }

    private Outcome TrySaveOnceCounted()
    {
        long asked = Interlocked.Read(ref _asked);
        string target = SafeFile.ResolveLinks(Path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            if (SafeFile.TryLock(target, out IDisposable? held) == LockAttempt.Busy)
            {
                return Outcome.Busy;
            }

            using (held)
            {
                byte[]? bytes = _content.Compose(SafeFile.Read(target, _maxBytes), out bool damagedOnDisk);
                if (bytes is null)
                {
                    return Settle(asked, saved: false, "the file cannot be read, so it is left as it is");
                }

                if (SafeFile.IsReadOnly(target))
                {
                    if (!_readOnlyReported)
                    {
                        _readOnlyReported = true;
                        Log.Warning(Label + ": " + Path + " is read-only, so it is left as it is; changes are kept for this run only.");
                    }

                    return Settle(asked, saved: false, "the file is read-only");
                }

                if (bytes.Length > _maxBytes)
                {
                    if (!_tooLargeReported)
                    {
                        _tooLargeReported = true;
                        Log.Warning(Label + ": what is to be saved in " + Path + " is larger than " + _maxBytes
                            + " bytes, more than the game reads back, so it is not written; changes are kept for this run only.");
                    }

                    return Settle(asked, saved: false, "it has grown too large");
                }

                if (damagedOnDisk)
                {
                    KeepDamagedCopy(target);
                }

                if (SafeFile.Replace(target, bytes) == SafeWriteResult.WrittenInPlace && !_inPlaceReported)
                {
                    _inPlaceReported = true;
                    Log.Warning(Label + ": " + target + " is mounted on its own and cannot be replaced; it is written in place instead.");
                }
            }

            _content.Saved();
            if (_failing)
            {
                Log.Info(Label + ": saved to " + Path + " again.");
            }

            _failing = false;
            _failureReported = false;
            _endReported = false;
            if (_markedFolder is not null)
            {
                FailingFolders.TryRemove(_markedFolder, out _);
                _markedFolder = null;
            }

            Settle(asked, saved: true, null);
            return Outcome.Saved;
        }
        catch (Exception e) when (SafeFile.IsFileProblem(e))
        {
            _failing = true;
            _saved = false;
            if (!_failureReported)
            {
                _failureReported = true;

                // The files of one folder fail together (a full disk): the player hears it once.
                string folder = System.IO.Path.GetDirectoryName(target)!;
                string line = Label + ": cannot save to " + Path + " (" + e.Message
                    + "). The game goes on and tries again; changes are kept in the meantime.";
                if (FailingFolders.TryAdd(folder, e.HResult) || FailingFolders.TryGetValue(folder, out int known) && known != e.HResult)
                {
                    _markedFolder = folder;
                    Log.Warning(line);
                }
                else
                {
                    Log.Info(line);
                }
            }

            RaiseCannotSave(e.Message);
            return Outcome.Refused;
        }
    }

    // Done with what was asked up to here, saved or settled for good (a file to leave alone).
    private Outcome Settle(long asked, bool saved, string? why)
    {
        _saved = saved;
        long done;
        while ((done = Interlocked.Read(ref _done)) < asked && Interlocked.CompareExchange(ref _done, asked, done) != done)
        {
        }

        if (!saved)
        {
            RaiseCannotSave(why!);
        }

        return Outcome.Settled;
    }

    private void KeepDamagedCopy(string target)
    {
        // Once in a run: a huge damaged file is not copied again on every save.
        if (_copyKept || SafeFile.KindOf(target) != FileKind.Regular)
        {
            return;
        }

        _copyKept = true;
        try
        {
            SafeFile.KeepCopy(target, target + DamagedCopySuffix, _maxBytes);
        }
        catch (Exception e) when (SafeFile.IsFileProblem(e))
        {
            Log.Warning(Label + ": the damaged " + target + " could not be kept as " + System.IO.Path.GetFileName(target) + DamagedCopySuffix
                + " (" + e.Message + "); it is replaced all the same.");
        }
    }

    private void RaiseCannotSave(string why)
    {
        if (Interlocked.Exchange(ref _cannotSaveRaised, 1) == 0)
        {
            CannotSave?.Invoke(why);
        }
    }

    private enum Outcome
    {
        Saved,
        Settled,
        Busy,
        Refused,
    }
}
