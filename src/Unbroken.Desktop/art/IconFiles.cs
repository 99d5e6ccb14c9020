using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The game's icon as the files each system's packages want: PNG at the freedesktop icon theme
/// sizes for Linux, a multi-size .ico for Windows and an .icns for macOS. Made when packaging,
/// from the drawing the window icon uses; needs no window.
/// </summary>
internal static class IconFiles
{
    /// <summary>The sizes of the hicolor theme's folders that a game's icon is expected in.</summary>
    internal static readonly int[] LinuxSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    internal static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];

    internal const string Name = "unbroken";

    private const int MasterSize = 1024;

    /// <summary>
    /// Writes <c>hicolor/NxN/apps/unbroken.png</c>, <c>unbroken.ico</c> and <c>unbroken.icns</c>
    /// into <paramref name="directory"/>, creating it. Returns the files written.
    /// </summary>
    internal static IReadOnlyList<string> Export(string directory)
    {
        var sizes = new SortedSet<int>(LinuxSizes);
        sizes.UnionWith(WindowsSizes);
        foreach ((_, int pixels) in IcnsWriter.Entries)
        {
            sizes.Add(pixels);
        }

        var images = new Dictionary<int, IconImage>();
        Image master = AtlasPainter.BuildIcon(MasterSize, MasterSize / 256);
        try
        {
            foreach (int size in sizes)
            {
                images[size] = Take(master, size);
            }
        }
        finally
        {
            Raylib.UnloadImage(master);
        }

        var written = new List<string>();
        foreach (int size in LinuxSizes)
        {
            string folder = Path.Combine(directory, "hicolor", size + "x" + size, "apps");
            Directory.CreateDirectory(folder);
            written.Add(Save(Path.Combine(folder, Name + ".png"), images[size].Png));
        }

        var windows = new List<IconImage>();
        foreach (int size in WindowsSizes)
        {
            windows.Add(images[size]);
        }

        written.Add(Save(Path.Combine(directory, Name + ".ico"), IcoWriter.Write(windows)));
        var png = new Dictionary<int, byte[]>();
        foreach ((int size, IconImage image) in images)
        {
            png[size] = image.Png;
        }

        written.Add(Save(Path.Combine(directory, Name + ".icns"), IcnsWriter.Write(png)));
        return written;
    }

    private static string Save(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static unsafe IconImage Take(Image master, int size)
    {
        Image image = Raylib.ImageCopy(master);
        try
        {
            if (size != master.Width)
            {
                Raylib.ImageResize(ref image, size, size);
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            byte[] rgba = new ReadOnlySpan<byte>(image.Data, size * size * 4).ToArray();
            int length = 0;
            byte* encoded;
            fixed (byte* type = ".png\0"u8)
            {
                encoded = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            }

            if (encoded is null || length <= 0)
            {
                throw new InvalidOperationException("raylib could not encode the " + size + " pixel icon as PNG");
            }

            try
            {
                return new IconImage(size, rgba, new ReadOnlySpan<byte>(encoded, length).ToArray());
            }
            finally
            {
                Raylib.MemFree(encoded);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
