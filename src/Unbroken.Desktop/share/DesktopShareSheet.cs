using System.Globalization;
using Unbroken.Platform;

namespace Unbroken.Desktop.Share;

/// <summary>
/// Sharing on a desktop, which has no share sheet: the message goes on the clipboard, the
/// picture is saved into the player's pictures folder (Pictures/Unbroken, or the game's data
/// folder when there is no pictures folder or it cannot be written) under a time-stamped name,
/// and a short notice says where it went. Encoding and saving a whole screen takes a moment, so
/// a captured picture is encoded and saved beside the frame loop; the notice comes once it is
/// saved, and it is drawn after the frame's captures, so it is never part of a picture.
/// </summary>
internal sealed class DesktopShareSheet : IShareSheet
{
    private const string SubFolder = "Unbroken";

    private readonly string _picturesFolder;
    private readonly string _dataFolder;
    private readonly Action<string> _setClipboard;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _notify;
    private readonly object _saveLock = new();
    private Task _pending = Task.CompletedTask;
    private int _unsaved;
    private bool _closed;

    /// <param name="picturesFolder">The player's pictures folder ("" when the system has none).</param>
    /// <param name="dataFolder">The game's data folder, the fallback ("" when there is none).</param>
    /// <param name="setClipboard">Puts a text on the system clipboard (called on the caller's thread).</param>
    /// <param name="now">Local time, for the file name.</param>
    /// <param name="notify">Shows the notice; may be called from another thread.</param>
    public DesktopShareSheet(string picturesFolder, string dataFolder, Action<string> setClipboard, Func<DateTime> now, Action<string> notify)
    {
        _picturesFolder = picturesFolder;
        _dataFolder = dataFolder;
        _setClipboard = setClipboard;
        _now = now;
        _notify = notify;
    }

    /// <summary>The share sheet of the window: the user's pictures folder, raylib's clipboard.</summary>
    public static DesktopShareSheet ForWindow(string dataFolder, ShareNotice notice) =>
        new(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), dataFolder,
            Raylib_cs.Raylib.SetClipboardText, () => WallClock.LocalNow, notice.Post);

    /// <summary>
    /// <paramref name="path"/> with the home folder written as "~", as a desktop shows it, so the
    /// note stays short enough to read.
    /// </summary>
    internal static string ShortenHome(string path, string home)
    {
        home = home.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (home.Length == 0)
        {
            return path;
        }

        if (path == home)
        {
            return "~";
        }

        if (path.Length > home.Length && path.StartsWith(home, StringComparison.Ordinal)
            && (path[home.Length] == Path.DirectorySeparatorChar || path[home.Length] == Path.AltDirectorySeparatorChar))
        {
            return "~" + path[home.Length..];
        }

        return path;
    }

    /// <summary>Where the last picture was saved, or null.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Waits, at most <paramref name="timeout"/>, for the pictures still being saved; false when some are still under way.</summary>
    public bool WaitForSaves(TimeSpan timeout)
    {
        try
        {
            return _pending.Wait(timeout);
        }
        catch (AggregateException ex)
        {
            Log.Warning("Desktop -> saving a shared picture failed: " + ex.InnerException?.Message);
            return true;
        }
    }

    /// <summary>
    /// At the end of the game: waits, at most <paramref name="timeout"/>, for the pictures still
    /// being made, then stops; a picture not finished by then is never saved (nor half saved), and
    /// the log and the terminal say so. Returns how many were lost that way.
    /// </summary>
    public int FinishSaves(TimeSpan timeout)
    {
        if (WaitForSaves(timeout))
        {
            return 0;
        }

        // A picture being written when the time is up is let finish: what counts is whole files.
        bool locked = Monitor.TryEnter(_saveLock, timeout);
        try
        {
            _closed = true;
        }
        finally
        {
            if (locked)
            {
                Monitor.Exit(_saveLock);
            }
        }

        int lost = Volatile.Read(ref _unsaved);
        if (lost > 0)
        {
            Log.Warning("Desktop -> the game ended before " + (lost == 1 ? "a shared picture was" : lost + " shared pictures were") + " made; "
                + (lost == 1 ? "it was" : "they were") + " not saved");
        }

        return lost;
    }

    public bool Share(byte[] png, string text)
    {
        ArgumentNullException.ThrowIfNull(png);
        CopyText(text);
        return SaveAndTell(png, text, _now());
    }

    public bool Share(RgbImage image, string text)
    {
        ArgumentNullException.ThrowIfNull(image);
        CopyText(text);
        DateTime stamp = _now();

        // Pictures are saved one after another, in the order they were shared.
        Interlocked.Increment(ref _unsaved);
        Task previous = _pending;
        _pending = previous.ContinueWith(_ => SaveLater(image, text, stamp), TaskScheduler.Default);
        return true;
    }

    // A queued picture stops counting as unsaved the moment its file is written (or cannot be).
    private void SaveLater(RgbImage image, string text, DateTime stamp)
    {
        byte[] png;
        try
        {
            if (Volatile.Read(ref _closed))
            {
                Interlocked.Decrement(ref _unsaved);
                return;
            }

            png = image.EncodePng();
        }
        catch
        {
            Interlocked.Decrement(ref _unsaved);
            throw;
        }

        SaveAndTell(png, text, stamp, queued: true);
    }

    private void CopyText(string text)
    {
        try
        {
            _setClipboard(text);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Desktop -> could not put the share text on the clipboard: " + ex.Message);
        }
    }

    private bool SaveAndTell(byte[] png, string text, DateTime stamp, bool queued = false)
    {
        string name = "Unbroken-" + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? failure = null;
        string? saved = null;
        lock (_saveLock)
        {
            if (queued)
            {
                Interlocked.Decrement(ref _unsaved);
            }

            if (_closed)
            {
                // The game has ended and said this picture is not saved.
                return false;
            }

            foreach (string folder in Candidates())
            {
                try
                {
                    saved = Save(folder, name, png);
                    break;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    failure = ex.Message;
                    Log.Warning("Desktop -> could not save the shared picture in " + folder + ": " + ex.Message);
                }
            }

            if (saved is not null)
            {
                LastSavedPath = saved;
            }
        }

        if (saved is null)
        {
            _notify("The picture could not be saved" + (failure is null ? ": there is no folder to save it in" : ": " + failure));
            return false;
        }

        Log.Info("Desktop -> shared picture saved to " + saved);
        _notify("Picture saved to " + ShortenHome(saved, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) + "\n\"" + text + "\" is on the clipboard");
        return true;
    }

    private IEnumerable<string> Candidates()
    {
        // The pictures folder only when the player has one: the game does not make it for them.
        if (_picturesFolder.Length > 0 && Directory.Exists(_picturesFolder))
        {
            yield return Path.Combine(_picturesFolder, SubFolder);
        }

        if (_dataFolder.Length > 0)
        {
            yield return _dataFolder;
        }
    }

    // Two pictures in the same second get -2, -3, ...; an existing file is never overwritten.
    private static string Save(string folder, string name, byte[] png)
    {
        Directory.CreateDirectory(folder);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? name + ".png" : name + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
            try
            {
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    try
                    {
                        file.Write(png);
                    }
                    catch
                    {
                        // A half-written picture (a full disk) is worse than none.
                        file.Dispose();
                        File.Delete(path);
                        throw;
                    }
                }

                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 1000)
            {
                // Taken: try the next number.
            }
        }
    }
}
