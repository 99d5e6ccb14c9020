using Raylib_cs;
using Unbroken.Desktop;
using Unbroken.Desktop.Art;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Art;

/// <summary>
/// Where a start takes its art from: what this build saved in the cache folder, else what the
/// package shipped, else nothing (it is painted); and the cache folder is the platform's, not the
/// data folder, unless a data folder is given on the command line.
/// </summary>
public sealed class AtlasSourceTests
{
    // Which art each place holds, told apart by their formats: the cache's grey, the shipped colour.
    [Theory]
    [InlineData("this build", "this version", PixelFormat.UncompressedGrayAlpha)]
    [InlineData("none", "this version", PixelFormat.UncompressedR8G8B8A8)]
    [InlineData("another build", "this version", PixelFormat.UncompressedR8G8B8A8)]
    [InlineData("none", "another version", null)]
    [InlineData("none", "none", null)]
    [InlineData("this build", "none", PixelFormat.UncompressedGrayAlpha)]
    public void TheCacheComesFirstThenTheShippedArt(string cached, string shipped, PixelFormat? found)
    {
        using var folder = new TempFolder();
        string cache = folder.File("cache");
        string art = folder.File("art/atlas.bin");
        if (cached != "none")
        {
            Save(Path.Combine(cache, "atlas.bin"), cached == "this build" ? AtlasCache.CurrentStamp : AtlasCache.ShippedStamp, PixelFormat.UncompressedGrayAlpha);
        }

        if (shipped != "none")
        {
            Save(art, shipped == "this version" ? AtlasCache.ShippedStamp : AtlasCache.CurrentStamp, PixelFormat.UncompressedR8G8B8A8);
        }

        using SavedAtlas? saved = AtlasSource.FindSaved(cache, shipped == "none" ? null : art);

        Assert.Equal(found, saved?.Format);
    }

    [Fact]
    public void TheCacheFolderIsThePlatformsUnlessADataFolderIsGiven()
    {
        Assert.Equal(Path.Combine("/d", "cache"), AtlasSource.CacheFolder("/d", "/d"));
        Assert.Equal("", AtlasSource.CacheFolder("/d", ""));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(UserFolders.Cache!, "unbroken"), AtlasSource.CacheFolder(null, "/home/ann/.local/share/unbroken"));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheArtEarlierVersionsLeftInTheDataFolderIsRemoved(bool sameFolder, bool kept)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string old = Path.Combine(data, "cache", "atlas.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "art");

        AtlasSource.ForgetOldCache(data, sameFolder ? Path.Combine(data, "cache") : folder.File("elsewhere"));

        Assert.Equal(kept, File.Exists(old));
        Assert.Equal(kept, Directory.Exists(Path.Combine(data, "cache")));
    }

    private static void Save(string path, UInt128 stamp, PixelFormat format)
    {
        int bytes = AtlasPixels.BytesPerPixel(format);
        byte[] level = new byte[AtlasLayout.Width * AtlasLayout.Height * bytes];
        level.AsSpan().Fill(format == PixelFormat.UncompressedGrayAlpha ? (byte)0x40 : (byte)0x80);
        using var pixels = AtlasPixels.FromLevel(level, AtlasLayout.Width, AtlasLayout.Height, format);
        Assert.True(AtlasCache.Save(path, stamp, pixels));
    }
}
