using Unbroken.Desktop.Art;

namespace Unbroken.Desktop;

/// <summary>
/// Where the renderer's atlas comes from: the art saved in the data folder by an earlier start of
/// this build, or painted in code once the window is open (and saved for next time).
/// </summary>
internal static class AtlasSource
{
    /// <summary>
    /// Reads the saved art on a worker, so the file and its hash are done while the window opens:
    /// plain file work, no graphics call. Null inside when there is none for this build.
    /// </summary>
    public static Task<AtlasPixels?> ReadSaved(string dataDirectory) =>
        dataDirectory.Length == 0
            ? Task.FromResult<AtlasPixels?>(null)
            : Task.Run(() => AtlasCache.TryLoad(SavedPath(dataDirectory), AtlasCache.CurrentStamp, AtlasLayout.Width, AtlasLayout.Height));

    /// <summary>Uploads the art <paramref name="saved"/> found, or paints it (and saves it) when there was none.</summary>
    public static Atlas Build(string dataDirectory, Task<AtlasPixels?> saved)
    {
        if (dataDirectory.Length == 0)
        {
            return AtlasPainter.Build();
        }

        AtlasPixels? pixels = saved.GetAwaiter().GetResult();
        if (pixels is null)
        {
            pixels = AtlasPainter.Paint();
            AtlasCache.Save(SavedPath(dataDirectory), AtlasCache.CurrentStamp, pixels);
        }

        using (pixels)
        {
            return new Atlas(pixels.Upload(), AtlasLayout.Regions());
        }
    }

    private static string SavedPath(string dataDirectory) => Path.Combine(dataDirectory, "cache", "atlas.bin");
}
