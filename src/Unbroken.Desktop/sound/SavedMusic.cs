using System.Buffers.Binary;
using System.IO.Hashing;
using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The music as a WAV file in the cache folder (beside the painted art), made by the first start of a build that plays it
/// and streamed from there by every later one: a start then neither makes the music (the
/// longest work of a start with sound, and its largest memory) nor holds its two minutes whole
/// in memory. Beside it a small check file says which build wrote it, how long it is and the
/// hash of its bytes; music from another build, cut short or changed is made afresh.
/// </summary>
internal static class SavedMusic
{
    private const int CheckBytes = 40;
    private static ReadOnlySpan<byte> Magic => "UBMUSIC1"u8;

    /// <summary>
    /// Checks the saved music on a worker (plain file work, done while the window opens): its
    /// path when it is there, whole and of this build; else null inside.
    /// </summary>
    public static Task<string?> Find(string cacheFolder) =>
        cacheFolder.Length == 0
            ? Task.FromResult<string?>(null)
            : Task.Run(() => Check(WavPath(cacheFolder), AtlasCache.CurrentStamp));

    /// <summary>Where a cache folder keeps the music.</summary>
    public static string WavPath(string cacheFolder) => Path.Combine(cacheFolder, "music.wav");

    /// <summary>The music file at <paramref name="wav"/> if its check file vouches for it, else null.</summary>
    internal static string? Check(string wav, UInt128 stamp)
    {
        string check = CheckPath(wav);
        if (SafeFile.KindOf(wav) != FileKind.Regular || SafeFile.KindOf(check) != FileKind.Regular)
        {
            return null;
        }

        try
        {
            Span<byte> expected = stackalloc byte[CheckBytes];
            using (var file = new FileStream(check, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1))
            {
                if (file.Length != CheckBytes || file.ReadAtLeast(expected, CheckBytes, throwOnEndOfStream: false) != CheckBytes)
                {
                    return null;
                }
            }

            if (!expected[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadUInt128LittleEndian(expected[8..]) != stamp)
            {
                return null;
            }

            long length = BinaryPrimitives.ReadInt64LittleEndian(expected[24..]);
            using var music = new FileStream(wav, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (music.Length != length)
            {
                return null;
            }

            var hash = new XxHash3();
            byte[] buffer = new byte[64 * 1024];
            int read;
            while ((read = music.Read(buffer)) > 0)
            {
                hash.Append(buffer.AsSpan(0, read));
            }

            return hash.GetCurrentHashAsUInt64() == BinaryPrimitives.ReadUInt64LittleEndian(expected[32..]) ? wav : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the saved music in " + wav + " could not be read (" + ex.Message + "); it is made afresh");
            return null;
        }
    }

    /// <summary>
    /// Saves the music's WAV bytes with their check file, each written aside and moved into place;
    /// a folder that cannot take them only means the music is made again next time.
    /// </summary>
    public static void Save(string wav, ReadOnlySpan<byte> music, UInt128 stamp)
    {
        string check = CheckPath(wav);
        string suffix = "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(wav)!);

            // Each vouches only for the other's bytes: a start that finds an old one beside a
            // new one (another copy of the game saving meanwhile) makes the music afresh.
            Span<byte> header = stackalloc byte[CheckBytes];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteUInt128LittleEndian(header[8..], stamp);
            BinaryPrimitives.WriteInt64LittleEndian(header[24..], music.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[32..], XxHash3.HashToUInt64(music));
            Write(wav + suffix, music);
            Write(check + suffix, header);
            File.Move(check + suffix, check, overwrite: true);
            File.Move(wav + suffix, wav, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the music cannot be saved in " + wav + " (" + ex.Message + "); it is made again at the next start");
            TryDelete(wav + suffix);
            TryDelete(check + suffix);
        }
    }

    private static string CheckPath(string wav) => wav + ".check";

    private static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        file.Write(bytes);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left.
        }
    }
}
