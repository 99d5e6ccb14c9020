/*
 * Exercises the atlas art's path to disk and back: pixels built by AtlasPixels, written by
 * AtlasCache.Save and read again by TryLoad, plus the mip chain arithmetic. A load has to name the
 * stamp and size the art was saved under; when these differ, or the file is damaged, missing or a
 * pipe, the tests expect null rather than an exception. Most of the tests share the art from
 * Painted, and those that touch the disk work in a temporary folder of their own.
 */
using System.Runtime.Versioning;
using Raylib_cs;
using Unbroken.Desktop.Art;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Art;

public class AtlasCacheTests
{
    private const int W = 64;
    private const int H = 32;
    private static readonly UInt128 Stamp = new(1, 2);

    [Fact]
    public void MipsAverageEachChannelAloneAndReachOnePixel()
    {
        // A 3 x 2 level of premultiplied pixels: the odd column folds into its neighbour.
        byte[] level =
        [
            0, 0, 0, 0, 200, 200, 200, 200, 10, 20, 30, 40,
            100, 100, 100, 100, 4, 4, 4, 4, 50, 60, 70, 80,
        ];
        // Halving 3 x 2 gives 1 x 1, so there are two levels, and the second starts at byte 3 * 2
        // * 4 = 24.
        Assert.Equal(2, MipChain.LevelCount(3, 2));
        byte[] chain = new byte[MipChain.ByteCount(3, 2, 2, 4)];
        level.CopyTo(chain, 0);
        MipChain.Fill(chain, 3, 2, 2, 4);

        // (0 + 200 + 100 + 4 + 2) / 4, rounded: a grey edge stays grey rather than darkening.
        Assert.Equal(new byte[] { 76, 76, 76, 76 }, chain[24..]);
        // The longer side sets the count: 2048 is 2 to the 11th, so eleven halvings follow the
        // full-size level.
        Assert.Equal(12, MipChain.LevelCount(2048, 1344));
    }

    [Fact]
    public void SavedArtComesBackAsItWasSaved()
    {
        using var folder = new TempFolder();
        string path = folder.File("cache/atlas.bin");
        using AtlasPixels saved = Painted();
        AtlasCache.Save(path, Stamp, saved);

        using AtlasPixels? loaded = AtlasCache.TryLoad(path, Stamp, W, H);
        Assert.NotNull(loaded);
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, loaded.Format);
        Assert.True(saved.Bytes.SequenceEqual(loaded.Bytes));
        // A single file in the folder shows that saving leaves no temporary file beside the art.
        Assert.Single(Directory.GetFiles(folder.File("cache")));
    }

    public static TheoryData<string> Spoilt => new() { "another build", "another size", "flipped pixel", "cut short", "empty", "missing" };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ArtFromAnotherBuildOrDamagedIsNeverServed(string damage)
    {
        using var folder = new TempFolder();
        string path = folder.File("atlas.bin");
        using (AtlasPixels saved = Painted())
        {
            AtlasCache.Save(path, Stamp, saved);
        }

        byte[] bytes = File.ReadAllBytes(path);
        UInt128 stamp = Stamp;
        int width = W;
        switch (damage)
        {
            case "another build":
                stamp = new UInt128(1, 3);
                break;
            case "another size":
                width = W * 2;
                break;
            case "flipped pixel":
                // One bit changes while the length stays the same, so a check of size or header
                // alone would miss it.
                bytes[^100] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..^1]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            default:
                File.Delete(path);
                break;
        }

        Assert.Null(AtlasCache.TryLoad(path, stamp, width, H));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public async Task APipeWhereTheArtLivesIsPassedOverNotWaitedOn()
    {
        // This has to come before MakeFifo, whose libc import cannot be resolved on Windows.
        Skip.If(OperatingSystem.IsWindows(), "a named pipe is a POSIX file");

        using var folder = new TempFolder();
        string path = folder.File("atlas.bin");
        Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8)));
        // Opening a pipe for reading blocks until a writer comes, so the load runs on another
        // thread and the test can time it out.
        Task<AtlasPixels?> load = Task.Run(() => AtlasCache.TryLoad(path, Stamp, W, H));
        bool ended = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load;
        if (!ended)
        {
            // A writer lets the stuck open go, so the test run can end.
            await using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }

        Assert.True(ended, "the start waited on the pipe");
        Assert.Null(await load);

        // The art painted afresh takes the pipe's place.
        using (AtlasPixels saved = Painted())
        {
            // Loading succeeds afterwards only if the save put a regular file where the pipe was.
            AtlasCache.Save(path, Stamp, saved);
        }

        using AtlasPixels? loaded = AtlasCache.TryLoad(path, Stamp, W, H);
        Assert.NotNull(loaded);
    }

    [Fact]
    public void ColouredArtKeepsItsColour()
    {
        byte[] rgba = new byte[W * H * 4];
        // One opaque red pixel is enough to rule out the grey format; the rest stay transparent
        // black.
        rgba[0] = 255;
        rgba[3] = 255;
        using var pixels = AtlasPixels.FromRgba(rgba, W, H);
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, pixels.Format);
        Assert.Equal(255, pixels.Bytes[0]);
        Assert.Equal(0, pixels.Bytes[1]);
    }

    // Grey art with soft edges, as the painter makes it.
    private static AtlasPixels Painted()
    {
        byte[] rgba = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            // The cast wraps at 256, so alpha runs through many values: pixel 37 gives 259, stored
            // as 3.
            byte a = (byte)(i * 7);
            // Grey is none, half or all of alpha and so never exceeds it, as premultiplied pixels
            // require: pixel 4 has alpha 28 and grey 14.
            byte g = (byte)(a * (i % 3) / 2);
            rgba[4 * i] = rgba[(4 * i) + 1] = rgba[(4 * i) + 2] = g;
            rgba[(4 * i) + 3] = a;
        }

        return AtlasPixels.FromRgba(rgba, W, H);
    }

    /// <summary>
    /// Returns 0 on success; the mode is the permission bits, passed above as octal 600, owner read
    /// and write.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}
