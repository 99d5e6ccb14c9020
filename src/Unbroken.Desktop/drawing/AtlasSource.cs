using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Where the renderer's atlas comes from: the art saved in the cache folder by an earlier start
/// of this build, else the art painted when the package was made and shipped beside the game,
/// else painted in code once the window is open (and saved in the cache folder for next time).
/// </summary>
internal static class AtlasSource
{
    /// <summary>The shipped art's file, in <c>art/</c> beside the executable (a Mac bundle's <c>Resources/art/</c>).</summary>
    public const string ShippedName = "atlas.bin";

    /// <summary>
    /// The folder the painted art is kept in: the platform's cache folder (<c>$XDG_CACHE_HOME/unbroken</c>,
    /// <c>~/Library/Caches/unbroken</c>, <c>%LOCALAPPDATA%\unbroken\cache</c>), or a <c>cache</c> folder in
    /// the data folder given on the command line, which then holds all of a run's files. "" when there is none.
    /// </summary>
    public static string CacheFolder(string? requestedData, string dataDirectory)
    {
        if (requestedData is not null)
        {
            return dataDirectory.Length == 0 ? "" : Path.Combine(dataDirectory, "cache");
        }

        return UserFolders.Cache is not { } cache ? ""
            : OperatingSystem.IsWindows() ? Path.Combine(cache, "unbroken", "cache")
            : Path.Combine(cache, "unbroken");
    }

    /// <summary>
    /// Finds and checks the saved art on a worker, so the file and its hash are done while the
    /// window opens: plain file work, no graphics call. Null inside when there is none for this build.
    /// </summary>
    public static Task<SavedAtlas?> FindSaved(string cacheFolder) => Task.Run(() =>
    {
        // What copies killed while saving the art left beside it goes first.
        if (cacheFolder.Length > 0)
        {
            AtlasCache.ClearStaleTemporaries(SavedPath(cacheFolder));
        }

        return FindSaved(cacheFolder, ShippedFile());
    });

    /// <summary>The art saved in <paramref name="cacheFolder"/> by this build, else the art in <paramref name="shipped"/>; null when neither will do.</summary>
    internal static SavedAtlas? FindSaved(string cacheFolder, string? shipped) =>
        (cacheFolder.Length == 0 ? null : AtlasCache.TryOpen(SavedPath(cacheFolder), AtlasCache.CurrentStamp, AtlasLayout.Width, AtlasLayout.Height))
        ?? (shipped is null ? null : AtlasCache.TryOpen(shipped, AtlasCache.ShippedStamp, AtlasLayout.Width, AtlasLayout.Height));

    /// <summary>The art shipped with the game; null when there is none beside it.</summary>
    public static string? ShippedFile()
    {
        string root = AppContext.BaseDirectory;
        foreach (string folder in (ReadOnlySpan<string>)[Path.Combine(root, "art"), Path.Combine(root, "..", "Resources", "art")])
        {
            string file = Path.Combine(folder, ShippedName);
            if (File.Exists(file))
            {
                return Path.GetFullPath(file);
            }
        }

        return null;
    }

    /// <summary>
    /// Earlier versions kept the art (12 MB) in the data folder: it is removed once the cache
    /// folder is elsewhere.
    /// </summary>
    public static void ForgetOldCache(string dataDirectory, string cacheFolder)
    {
        if (dataDirectory.Length == 0)
        {
            return;
        }

        string old = Path.Combine(dataDirectory, "cache");
        if (string.Equals(Path.GetFullPath(old), cacheFolder.Length == 0 ? "" : Path.GetFullPath(cacheFolder), StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            if (SafeFile.KindOf(Path.Combine(old, "atlas.bin")) == FileKind.Regular)
            {
                File.Delete(Path.Combine(old, "atlas.bin"));
            }

            AtlasCache.ClearStaleTemporaries(Path.Combine(old, "atlas.bin"));

            if (Directory.Exists(old) && !Directory.EnumerateFileSystemEntries(old).Any())
            {
                Directory.Delete(old);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the player to remove; it is never read again.
        }
    }

    /// <summary>
    /// Uploads the art <paramref name="saved"/> found (without its top level where it can be
    /// left out until needed), or paints it (and saves it) when there was none.
    /// </summary>
    public static Atlas Build(string cacheFolder, Task<SavedAtlas?> saved)
    {
        SavedAtlas? found = saved.GetAwaiter().GetResult();
        if (found is not null)
        {
            try
            {
                // Without its top level while nothing is drawn large enough to need it: the file
                // stays open with the atlas, which reads the rest when it is first wanted.
                if (found.CanLeaveTopLevelOut)
                {
                    var atlas = new Atlas(found.Upload(topLevel: false), AtlasLayout.Regions(), found);
                    found = null;
                    return atlas;
                }

                return new Atlas(found.Upload(), AtlasLayout.Regions());
            }
            catch (IOException ex)
            {
                Log.Warning("Desktop -> the saved art could not be read (" + ex.Message + "); it is painted afresh");
            }
            finally
            {
                found?.Dispose();
            }
        }

        if (cacheFolder.Length == 0)
        {
            return AtlasPainter.Build();
        }

        using AtlasPixels pixels = AtlasPainter.Paint();
        AtlasCache.Save(SavedPath(cacheFolder), AtlasCache.CurrentStamp, pixels);
        return new Atlas(pixels.Upload(), AtlasLayout.Regions());
    }

    internal static string SavedPath(string cacheFolder) => Path.Combine(cacheFolder, "atlas.bin");
}
