using System.Runtime.InteropServices;

namespace Unbroken.Platform;

/// <summary>
/// The two things about files that .NET does not tell on Linux and macOS: what kind of file a
/// path names (a pipe and a device look like empty files to it) and an advisory lock on a
/// folder. Each call says "unknown" rather than guess where the C library cannot be asked.
/// </summary>
internal static class PosixFile
{
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int Unlock = 8;
    private const int Interrupted = 4; // EINTR

    /// <summary>What <paramref name="path"/> names, links followed; null when this system cannot say.</summary>
    public static FileKind? KindOf(string path)
    {
        int offset = ModeOffset();
        if (offset < 0)
        {
            return null;
        }

        // Larger than struct stat on every platform here.
        byte[] buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is 2 or 20 ? FileKind.Missing : null; // ENOENT, ENOTDIR
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        int mode = BitConverter.ToInt32(buffer, offset) & FileTypeMask;
        return mode switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>
    /// The device and inode numbers of what <paramref name="path"/> names, links followed: equal
    /// for two paths to one file (links, hard links, mounts); null when it cannot be told.
    /// </summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path)
    {
        if (ModeOffset() < 0)
        {
            return null;
        }

        byte[] buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        // Both 64-bit Linux layouts start with st_dev and st_ino.
        return (BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }

    /// <summary>
    /// Tries once, without waiting, to take the advisory lock of <paramref name="folder"/>:
    /// <see cref="LockAttempt.Held"/> with <paramref name="held"/> set, <see cref="LockAttempt.Busy"/>
    /// while someone else holds it, <see cref="LockAttempt.Unsupported"/> where this system or
    /// this file system has no such lock (null where the C library cannot be asked at all).
    /// </summary>
    public static LockAttempt? TryLockFolder(string folder, out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        int cloexec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        int fd;
        try
        {
            fd = Open(folder, cloexec);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (fd < 0)
        {
            return LockAttempt.Unsupported;
        }

        while (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Interrupted)
            {
                continue;
            }

            _ = Close(fd);

            // EWOULDBLOCK on Linux, on macOS; anything else (ENOLCK on a network share) means
            // this file system keeps no such locks.
            return errno is 11 or 35 ? LockAttempt.Busy : LockAttempt.Unsupported;
        }

        held = new FolderLock(fd);
        return LockAttempt.Held;
    }

    private static int ModeOffset()
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }

        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private sealed class FolderLock(int fd) : IDisposable
    {
        private int _fd = fd;

        public void Dispose()
        {
            int fd = Interlocked.Exchange(ref _fd, -1);
            if (fd >= 0)
            {
                _ = Flock(fd, Unlock);
                _ = Close(fd);
            }
        }
    }
}
