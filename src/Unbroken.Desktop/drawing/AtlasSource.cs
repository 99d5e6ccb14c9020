using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Where the renderer's atlas comes from: the art saved in the data folder by an earlier start of
/// this build, or painted in code once the window is open (and saved for next time).
/// </summary>
internal static class AtlasSource
{
    /// <summary>
    /// Finds and checks the saved art on a worker, so the file and its hash are done while the
    /// window opens: plain file work, no graphics call. Null inside when there is none for this build.
    /// </summary>
    public static Task<SavedAtlas?> FindSaved(string dataDirectory) =>
        dataDirectory.Length == 0
            ? Task.FromResult<SavedAtlas?>(null)
            : Task.Run(() => AtlasCache.TryOpen(SavedPath(dataDirectory), AtlasCache.CurrentStamp, AtlasLayout.Width, AtlasLayout.Height));

    /// <summary>
    /// Uploads the art <paramref name="saved"/> found (without its top level where it can be
    /// left out until needed), or paints it (and saves it) when there was none.
    /// </summary>
    public static Atlas Build(string dataDirectory, Task<SavedAtlas?> saved)
    {
        if (dataDirectory.Length == 0)
        {
            return AtlasPainter.Build();
        }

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

        using AtlasPixels pixels = AtlasPainter.Paint();
        AtlasCache.Save(SavedPath(dataDirectory), AtlasCache.CurrentStamp, pixels);
        return new Atlas(pixels.Upload(), AtlasLayout.Regions());
    }

    internal static string SavedPath(string dataDirectory) => Path.Combine(dataDirectory, "cache", "atlas.bin");
}
