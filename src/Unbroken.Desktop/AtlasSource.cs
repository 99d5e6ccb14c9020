using Unbroken.Desktop.Art;

namespace Unbroken.Desktop;

/// <summary>
/// Where the renderer's atlas comes from: the art saved in the data folder by an earlier start of
/// this build, or painted in code once the window is open (and saved for next time).
/// </summary>
internal static class AtlasSource
{
    public static Atlas Build(string dataDirectory)
    {
        if (dataDirectory.Length == 0)
        {
            return AtlasPainter.Build();
        }

        string path = Path.Combine(dataDirectory, "cache", "atlas.bin");
        UInt128 stamp = AtlasCache.CurrentStamp;
        AtlasPixels? pixels = AtlasCache.TryLoad(path, stamp, AtlasLayout.Width, AtlasLayout.Height);
        if (pixels is null)
        {
            pixels = AtlasPainter.Paint();
            AtlasCache.Save(path, stamp, pixels);
        }

        using (pixels)
        {
            return new Atlas(pixels.Upload(), AtlasLayout.Regions());
        }
    }
}
