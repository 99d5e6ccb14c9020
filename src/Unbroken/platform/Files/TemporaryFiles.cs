using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Unbroken.Platform;

/// <summary>
/// The temporary files a file is written through before it is renamed into place
/// (<c>.NAME.PID.RANDOM.tmp</c> beside it), and the clearing of those that copies of the game left
/// behind when they were killed mid-write.
/// </summary>
/// <remarks>
/// A temporary file is cleared only when all of these hold, so that one another copy is still
/// writing is never touched: its name is of this naming for one of the caller's files; it is a
/// regular file; the copy named in it is not running (or, for a name without one, from an older
/// build, it is over an hour old); nobody holds it open (the writer holds it exclusively from
/// creating it to closing it); and it was last written a few seconds ago or more, which covers the
/// moments between a writer creating the file and holding it, and closing and renaming it.
/// </remarks>
public static partial class TemporaryFiles
{
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Abandoned = TimeSpan.FromHours(1);

    /// <summary>A fresh temporary path for <paramref name="name"/> in <paramref name="folder"/>, naming this process.</summary>
    public static string PathFor(string folder, string name) =>
        Path.Combine(folder, "." + name + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    /// <summary>
    /// Deletes from <paramref name="folder"/> the temporary files of <paramref name="names"/> (and
    /// of copies kept beside them, <c>NAME.something</c>) that no running copy holds; returns how
    /// many went. Never throws: what cannot be looked at or deleted stays.
    /// </summary>
    public static int ClearStale(string folder, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(names);
        string[] entries;
        try
        {
            if (folder.Length == 0 || !Directory.Exists(folder))
            {
                return 0;
            }

            entries = Directory.GetFiles(folder, "*.tmp");
        }
        catch (Exception ex) when (SafeFile.IsFileProblem(ex))
        {
            return 0;
        }

        int cleared = 0;
        foreach (string path in entries)
        {
            if (IsStale(path, names) && TryDeleteUnheld(path))
            {
                cleared++;
            }
        }

        if (cleared > 0)
        {
            Log.Info("Files -> cleared " + cleared + " temporary file" + (cleared == 1 ? "" : "s") + " left by copies of the game that were ended mid-write in " + folder);
        }

        return cleared;
    }

    private static bool IsStale(string path, IReadOnlyCollection<string> names)
    {
        Match match = OurNaming().Match(Path.GetFileName(path));
        if (!match.Success || !IsOneOf(match.Groups["name"].Value, names) || SafeFile.KindOf(path) != FileKind.Regular)
        {
            return false;
        }

        TimeSpan age;
        try
        {
            age = WallClock.UtcNow - File.GetLastWriteTimeUtc(path);
        }
        catch (Exception ex) when (SafeFile.IsFileProblem(ex))
        {
            return false;
        }

        if (!match.Groups["pid"].Success)
        {
            return age >= Abandoned;
        }

        return age >= Settled
            && int.TryParse(match.Groups["pid"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            && !IsRunning(pid);
    }

    // The file itself, or a copy kept beside it under a longer name ("prefs.json.bad").
    private static bool IsOneOf(string name, IReadOnlyCollection<string> names)
    {
        foreach (string own in names)
        {
            if (name == own || (name.Length > own.Length + 1 && name.StartsWith(own, StringComparison.Ordinal) && name[own.Length] == '.'))
            {
                return true;
            }
        }

        return false;
    }

    // This process counts as not running: at its start it has written nothing yet, so a file
    // naming its id is from an earlier process that had the same one (a container's ids repeat).
    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or NotSupportedException or UnauthorizedAccessException)
        {
            // Cannot be told: it may be running.
            return true;
        }
    }

    // Opened while it is deleted: a writer, which holds it exclusively, makes the open fail.
    private static bool TryDeleteUnheld(string path)
    {
        try
        {
            using var held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Delete, 1, FileOptions.None);
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (SafeFile.IsFileProblem(ex))
        {
            return false;
        }
    }

    // ".NAME.PID.RANDOM.tmp"; ".NAME.RANDOM.tmp" from builds before the id was in the name, and
    // "NAME.PID.RANDOM32.tmp" from those that wrote the saved art that way.
    [GeneratedRegex(@"^(?:\.(?<name>.+?)\.(?:(?<pid>[0-9]{1,10})\.)?[0-9a-f]{12}|(?<name>.+?)\.(?<pid>[0-9]{1,10})\.[0-9a-f]{32})\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex OurNaming();
}
