namespace Unbroken.Platform;

/// <summary>
/// Reads and writes the player's small settings files so that nothing is ever lost or left
/// half written, even with two copies of the game on one file. Every store of the game writes
/// through here.
/// </summary>
/// <remarks>
/// <para>A write goes to a temporary file of its own in the target's folder (a fresh name,
/// created exclusively, so it never follows a link someone left there), takes the old file's
/// mode, is flushed to the disk and is renamed over the file. A crash leaves the old file or the
/// new one, never a mix, and two writers never share a temporary file.</para>
/// <para>A path that is a symbolic link is followed: the link's target is replaced in its own
/// folder and the link stays a link. A single file mounted over another (a container's bind
/// mount) cannot be renamed over; it is written in place instead, and never left cut short (see
/// <see cref="WriteInPlace(Stream, ReadOnlySpan{byte})"/>).</para>
/// <para>Callers that merge what is on the disk with their own values hold the folder's lock
/// (<see cref="TryLock"/>) from reading to writing, so two copies never interleave; a writer that
/// cannot have it waits, off the frame, and never writes without it (<see cref="SettingsFileSaver"/>).</para>
/// </remarks>
public static class SafeFile
{
    private const int BusyErrno = 16; // EBUSY: the target is a mount point.
    private const int SharingViolation = 32; // Windows: another process has the lock file open.
    private const int LockViolation = 33;

    // Larger than any file we write; the old content of a larger one is not kept for undoing.
    private const int InPlaceUndoBytes = 4 << 20;

    /// <summary>The file that <paramref name="path"/> finally names, links followed (the path itself when it is no link).</summary>
    public static string ResolveLinks(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            FileSystemInfo? target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? full : Path.GetFullPath(target.FullName);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // A loop of links or an unreachable folder: reading and writing will say what is wrong.
            return full;
        }
    }

    /// <summary>What <paramref name="path"/> names, links followed, without opening it (a pipe would block).</summary>
    public static FileKind KindOf(string path)
    {
        if (PosixFile.KindOf(path) is FileKind kind)
        {
            return kind;
        }

        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> name one file, through links, hard
    /// links or mounts; two paths to a file that does not exist yet are compared as resolved.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        string first = ResolveLinks(a);
        string second = ResolveLinks(b);
        if (PosixFile.IdentityOf(first) is { } one && PosixFile.IdentityOf(second) is { } two)
        {
            return one == two;
        }

        StringComparison comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return string.Equals(ResolveFolder(first), ResolveFolder(second), comparison);
    }

    /// <summary>Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static FileRead Read(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                return FileRead.Missing;
            case FileKind.Folder:
                return new FileRead(FileReadResult.Folder, null, "it is a folder, not a file");
            case FileKind.Other:
                return new FileRead(FileReadResult.NotARegularFile, null, "it is not a regular file (a pipe, a device or a socket)");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                return new FileRead(FileReadResult.TooLarge, null, "it is larger than " + maxBytes + " bytes");
            }

            byte[] bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return new FileRead(FileReadResult.Read, bytes, null);
        }
        catch (FileNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return new FileRead(FileReadResult.Unreadable, null, "it cannot be read (" + ex.Message + ")");
        }
    }

    /// <summary>
    /// True when the file's owner has made it read-only (no write permission for anyone), which
    /// the game honours even where it could write anyway (the super-user).
    /// </summary>
    public static bool IsReadOnly(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            if (OperatingSystem.IsWindows())
            {
                return new FileInfo(path).IsReadOnly;
            }

            const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
            return (File.GetUnixFileMode(path) & anyWrite) == 0;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return false;
        }
    }

    /// <summary>
    /// Tries once, without waiting, to take the advisory lock that writers of files in
    /// <paramref name="path"/>'s folder share (the folder must exist). Writers never write while
    /// the answer is <see cref="LockAttempt.Busy"/>: they try again later, off the frame.
    /// </summary>
    public static LockAttempt TryLock(string path, out IDisposable? held)
    {
        held = null;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder))
        {
            return LockAttempt.Unsupported;
        }

        if (OperatingSystem.IsWindows())
        {
            return TryWindowsLock(path, out held);
        }

        return PosixFile.TryLockFolder(folder, out held) ?? LockAttempt.Unsupported;
    }

    /// <summary>
    /// The folder's lock for a reader, waited for at most <paramref name="wait"/>; null when it
    /// cannot be had by then. Reading without it is safe (every write but the in-place one is a
    /// rename), so readers go on either way.
    /// </summary>
    public static IDisposable? LockForReading(string path, TimeSpan wait)
    {
        var clock = new StopwatchClock();
        while (true)
        {
            LockAttempt attempt = TryLock(path, out IDisposable? held);
            if (attempt != LockAttempt.Busy || clock.Now >= wait.TotalSeconds)
            {
                return held;
            }

            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> (no link: resolve first) with <paramref name="bytes"/>,
    /// creating its folder when missing. Throws the file system's exception when it cannot.
    /// </summary>
    public static SafeWriteResult Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);

        string temp = CreateTemporary(folder, Path.GetFileName(full), out FileStream stream);
        try
        {
            using (stream)
            {
                KeepMode(full, stream);
                stream.Write(bytes);

                // Without this a power cut right after the rename can leave an empty file behind.
                stream.Flush(flushToDisk: true);
            }

            try
            {
                File.Move(temp, full, overwrite: true);
                return SafeWriteResult.Replaced;
            }
            catch (IOException ex) when (ex.HResult == BusyErrno && File.Exists(full))
            {
                WriteInPlace(full, bytes);
                TryDelete(temp);
                return SafeWriteResult.WrittenInPlace;
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Keeps a copy of <paramref name="path"/> as <paramref name="copyPath"/>, replacing an older
    /// copy: the first <paramref name="maxBytes"/> bytes of it, so a huge file never fills the disk twice.
    /// </summary>
    public static void KeepCopy(string path, string copyPath, long maxBytes)
    {
        string full = Path.GetFullPath(copyPath);
        string folder = Path.GetDirectoryName(full)!;
        string temp = CreateTemporary(folder, Path.GetFileName(full), out FileStream stream);
        try
        {
            using (stream)
            {
                using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                    byte[] buffer = new byte[81920];
                    long left = maxBytes;
                    int read;
                    while (left > 0 && (read = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left))) > 0)
                    {
                        stream.Write(buffer, 0, read);
                        left -= read;
                    }
                }

                KeepMode(path, stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // The folder's own links resolved too, so "a/x" and "link-to-a/x" compare equal.
    private static string ResolveFolder(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return path;
        }

        try
        {
            var info = new DirectoryInfo(folder);
            FileSystemInfo? target = info.Exists ? info.ResolveLinkTarget(returnFinalTarget: true) : null;
            string resolved = target is null ? ResolveFolder(folder) : ResolveFolder(Path.GetFullPath(target.FullName));
            return Path.Combine(resolved, Path.GetFileName(path));
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return path;
        }
    }

    /// <summary>True for the exceptions that mean the file system said no.</summary>
    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // A dot first keeps the file out of sight in file managers for the moment it exists.
    private static string CreateTemporary(string folder, string name, out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            string temp = TemporaryFiles.PathFor(folder, name);
            try
            {
                // CreateNew fails on anything already there, a link included, so nothing is followed.
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException) when (attempt < 8 && File.Exists(temp))
            {
                // Someone else's name: take another.
            }
        }
    }

    private static void KeepMode(string original, FileStream stream)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (File.Exists(original))
            {
                File.SetUnixFileMode(stream.SafeFileHandle, File.GetUnixFileMode(original));
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // The new file keeps the default mode; that is no reason to lose the write.
        }
    }

    // A file mounted on its own cannot be renamed over, so it is rewritten where it is, and never
    // left cut short. First the file grows to the new length with white space after the old
    // content, which still reads as the old content (these files are JSON): on a full disk that
    // fails and is undone, with nothing else touched. Only once the room is there is the new
    // content written over the old and the file cut to length; should that still fail, the old
    // content goes back.
    internal static void WriteInPlace(string path, ReadOnlySpan<byte> bytes) => WriteInPlace(new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite), bytes);

    internal static void WriteInPlace(Stream stream, ReadOnlySpan<byte> bytes)
    {
        using (stream)
        {
            long oldLength = stream.Length;
            byte[]? old = null;
            if (oldLength <= InPlaceUndoBytes)
            {
                old = new byte[oldLength];
                stream.Position = 0;
                stream.ReadExactly(old);
            }

            if (bytes.Length > oldLength)
            {
                try
                {
                    stream.Position = oldLength;
                    byte[] room = new byte[bytes.Length - oldLength];
                    room.AsSpan().Fill((byte)' ');
                    stream.Write(room);
                    Flush(stream);
                }
                catch (Exception ex) when (IsFileProblem(ex))
                {
                    TryCut(stream, oldLength);
                    throw;
                }
            }

            try
            {
                stream.Position = 0;
                stream.Write(bytes);
                stream.SetLength(bytes.Length);
                Flush(stream);
            }
            catch (Exception ex) when (IsFileProblem(ex) && old is not null)
            {
                try
                {
                    stream.Position = 0;
                    stream.Write(old);
                    stream.SetLength(old.Length);
                    Flush(stream);
                }
                catch (Exception again) when (IsFileProblem(again))
                {
                    // Nothing more can be done from here; the first problem is the one to tell.
                }

                throw;
            }
        }
    }

    private static void Flush(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    private static void TryCut(Stream stream, long length)
    {
        try
        {
            stream.SetLength(length);
            Flush(stream);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // The white space left after the old content reads as nothing.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // A leftover temporary file is harmless: its name is never reused.
        }
    }

    private static LockAttempt TryWindowsLock(string path, out IDisposable? held)
    {
        held = null;
        string lockPath = Path.GetFullPath(path) + ".lock";
        try
        {
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return LockAttempt.Held;
        }
        catch (DirectoryNotFoundException)
        {
            return LockAttempt.Unsupported;
        }
        catch (UnauthorizedAccessException)
        {
            return LockAttempt.Unsupported;
        }
        catch (IOException ex) when ((ex.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            return LockAttempt.Busy;
        }
        catch (IOException)
        {
            // A full disk, say: the save itself will meet the problem and say so.
            return LockAttempt.Unsupported;
        }
    }
}
