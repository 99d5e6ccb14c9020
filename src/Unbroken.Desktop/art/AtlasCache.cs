using System.Buffers.Binary;
using System.IO.Hashing;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The painted atlas kept in the data folder, so painting it (the slowest part of a start on a
/// software renderer) happens once per build of the game rather than at every start. The file
/// is stamped with the identity of the code that paints the art and checked by a hash of its
/// pixels: a file from another build, a damaged or a cut-short one is painted afresh and
/// replaced, never shown.
/// </summary>
internal static class AtlasCache
{
    private const int HeaderBytes = 64;
    private static ReadOnlySpan<byte> Magic => "UNBATLS1"u8;

    /// <summary>
    /// Which build painted the art: the module ids of the desktop project (the painting code)
    /// and of the game (the block kinds and their marks), which change with every change to
    /// either, and the atlas's size.
    /// </summary>
    public static UInt128 CurrentStamp { get; } = MakeStamp();

    /// <summary>
    /// The stamp of the art painted when the package was made and shipped beside the game: the
    /// same source as the game (one build makes both), so it names the version and the atlas's
    /// size rather than an executable that the painting build does not share.
    /// </summary>
    public static UInt128 ShippedStamp { get; } = XxHash128.HashToUInt128(
        System.Text.Encoding.UTF8.GetBytes("shipped art " + AppVersion.Number + " " + AtlasLayout.Width + "x" + AtlasLayout.Height));

    /// <summary>The atlas from <paramref name="path"/>, or null when it is missing, from another build or damaged.</summary>
    public static AtlasPixels? TryLoad(string path, UInt128 stamp, int width, int height)
    {
        using SavedAtlas? saved = TryOpen(path, stamp, width, height);
        return saved?.ReadAll();
    }

    /// <summary>
    /// The atlas file at <paramref name="path"/>, checked (build, size, format, length and the
    /// hash of every pixel) and left open at its first pixel, so it can be uploaded a band at a
    /// time; null when it is missing, from another build or damaged.
    /// </summary>
    public static SavedAtlas? TryOpen(string path, UInt128 stamp, int width, int height)
    {
        // Only a regular file is opened: opening a pipe left in its place would wait for a
        // writer for ever, and a device is no saved art either.
        switch (SafeFile.KindOf(path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Folder or FileKind.Other:
                Log.Warning("Desktop -> the saved art in " + path + " is not a regular file; it is painted afresh");
                return null;
        }

        FileStream? file = null;
        try
        {
            // The file may stay open for the whole game (its top level is read when first
            // needed), so another copy of the game may still replace it meanwhile.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (!file.CanSeek || file.Length < HeaderBytes)
            {
                file.Dispose();
                return null;
            }

            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadUInt128LittleEndian(header[8..]) != stamp
                || BinaryPrimitives.ReadInt32LittleEndian(header[24..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[28..]) != height)
            {
                file.Dispose();
                return null;
            }

            var format = (PixelFormat)BinaryPrimitives.ReadInt32LittleEndian(header[32..]);
            if (format is not (PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8))
            {
                file.Dispose();
                return null;
            }

            long length = MipChain.ByteCount(width, height, MipChain.LevelCount(width, height), AtlasPixels.BytesPerPixel(format));
            if (BinaryPrimitives.ReadInt64LittleEndian(header[40..]) != length || file.Length != HeaderBytes + length)
            {
                file.Dispose();
                return null;
            }

            // The whole file is hashed before any of it is used, a band at a time, so checking
            // it never holds a second copy of the art.
            var hash = new XxHash3();
            byte[] band = new byte[SavedAtlas.BandBytes];
            for (long left = length; left > 0;)
            {
                int n = (int)Math.Min(left, band.Length);
                file.ReadExactly(band, 0, n);
                hash.Append(band.AsSpan(0, n));
                left -= n;
            }

            if (hash.GetCurrentHashAsUInt64() != BinaryPrimitives.ReadUInt64LittleEndian(header[48..]))
            {
                file.Dispose();
                Log.Warning("Desktop -> the saved art in " + path + " is damaged; it is painted afresh");
                return null;
            }

            file.Position = HeaderBytes;
            return new SavedAtlas(file, width, height, format);
        }
        catch (FileNotFoundException)
        {
            file?.Dispose();
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            file?.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            Log.Warning("Desktop -> the saved art in " + path + " cannot be read (" + ex.Message + "); it is painted afresh");
            return null;
        }
    }

    /// <summary>
    /// Saves the atlas for the next start, through a file of its own renamed over the old one so
    /// that a second copy of the game starting at the same moment never reads half a file. A
    /// failure costs only the next start's time. False when it could not be saved.
    /// </summary>
    public static bool Save(string path, UInt128 stamp, AtlasPixels pixels)
    {
        string temporary = TemporaryFiles.PathFor(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> header = stackalloc byte[HeaderBytes];
            header.Clear();
            Magic.CopyTo(header);
            BinaryPrimitives.WriteUInt128LittleEndian(header[8..], stamp);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], pixels.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], pixels.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[32..], (int)pixels.Format);
            BinaryPrimitives.WriteInt64LittleEndian(header[40..], pixels.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[48..], XxHash3.HashToUInt64(pixels.Bytes));
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                file.Write(header);
                file.Write(pixels.Bytes);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the painted art cannot be saved in " + path + " (" + ex.Message + "); it is painted again at the next start");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Clears the temporary files that copies killed while saving the art at <paramref name="path"/> left beside it.</summary>
    public static void ClearStaleTemporaries(string path) =>
        TemporaryFiles.ClearStale(Path.GetDirectoryName(Path.GetFullPath(path))!, [Path.GetFileName(path)]);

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

    // The executable's size and time join in as well: a native build carries both projects'
    // code inside it, so it changes with them whatever the module ids say.
    private static UInt128 MakeStamp()
    {
        Span<byte> identity = stackalloc byte[56];
        typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(identity);
        typeof(Unbroken.Data.Block_Type).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(identity[16..]);
        BinaryPrimitives.WriteInt32LittleEndian(identity[32..], AtlasLayout.Width);
        BinaryPrimitives.WriteInt32LittleEndian(identity[36..], AtlasLayout.Height);
        if (Environment.ProcessPath is { } executable)
        {
            try
            {
                var info = new FileInfo(executable);
                BinaryPrimitives.WriteInt64LittleEndian(identity[40..], info.Length);
                BinaryPrimitives.WriteInt64LittleEndian(identity[48..], info.LastWriteTimeUtc.Ticks);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The module ids alone then.
            }
        }

        return XxHash128.HashToUInt128(identity);
    }
}
