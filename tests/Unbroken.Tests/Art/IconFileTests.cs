/*
 * Exports the icons to a temporary folder and parses the bytes by hand, so that a mistake in a
 * writer is not mirrored by a matching reader. The PNG files are checked by size and alpha, the
 * two containers by their headers and entry tables. A second test feeds the ICO writer a tiny
 * hand-made picture whose bytes can be worked out on paper. Both tests use IcoSizes to walk the
 * ICO directory.
 */
using System.Buffers.Binary;
using System.Text;
using Unbroken.Desktop.Art;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Art;

/// <summary>The icon files a package carries, read back the way each system reads them.</summary>
public sealed class IconFileTests
{
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    [Fact]
    public void ExportWritesEveryLinuxSizeAndAnIcoAndIcnsOfTheSamePicture()
    {
        using var temp = new TempFolder();
        IReadOnlyList<string> written = IconFiles.Export(temp.Path);

        foreach (int size in IconFiles.LinuxSizes)
        {
            string path = Path.Combine(temp.Path, "hicolor", size + "x" + size, "apps", "unbroken.png");
            Assert.Contains(path, written);
            var png = PngFile.Read(path);
            Assert.Equal((size, size, 4), (png.Width, png.Height, png.Channels));
            // Clear in the rounded corner, solid in the middle.
            Assert.Equal(0, png.Pixels[3]);
            // Four bytes a pixel with alpha last: at size 16 the middle pixel is 8 * 16 + 8 = 136,
            // so its alpha is at 136 * 4 + 3 = 547.
            Assert.Equal(255, png.Pixels[((size / 2 * size) + size / 2) * 4 + 3]);
        }

        byte[] ico = File.ReadAllBytes(Path.Combine(temp.Path, "unbroken.ico"));
        Assert.Equal(IconFiles.WindowsSizes, IcoSizes(ico));

        byte[] icns = File.ReadAllBytes(Path.Combine(temp.Path, "unbroken.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Entries start after the 8-byte file header. Each length counts its own 8-byte type and
        // length fields, so adding it lands on the next entry.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            Assert.True(icns.AsSpan(at + 8, 8).SequenceEqual(PngSignature));
        }

        Assert.Equal(IcnsWriter.Entries.Select(e => e.Type), types);
    }

    [Fact]
    public void IcoStoresSmallSizesAsMaskedBitmapsBottomUpAnd256AsPng()
    {
        // A 2x2 picture: clear top left, red top right, green and blue below.
        byte[] rgba = [0, 0, 0, 0, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128];
        byte[] png = [.. PngSignature, 1, 2, 3];
        // The large image's PNG bytes are no real picture, which shows that they are stored as
        // given and not decoded.
        byte[] ico = IcoWriter.Write([new IconImage(2, rgba, []), new IconImage(256, new byte[256 * 256 * 4], png)]);

        Assert.Equal([2, 256], IcoSizes(ico));
        // The directory starts after 6 bytes, and each 16-byte entry holds its data length at byte
        // 8 and its data offset at byte 12.
        int bitmap = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 12));
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(bitmap)));
        // The bitmap header gives twice the picture's height, 2 + 2, because the mask rows follow
        // the colour rows.
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(bitmap + 8)));
        // Header 40, four pixels of 4 bytes, then two mask rows each padded to 4 bytes.
        Assert.Equal(40 + 16 + 8, BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 8)));
        // Bottom row first, as blue-green-red-alpha: green, then blue at half alpha.
        Assert.Equal(new byte[] { 0, 255, 0, 255, 255, 0, 0, 128 }, ico.AsSpan(bitmap + 40, 8).ToArray());
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 255, 255 }, ico.AsSpan(bitmap + 48, 8).ToArray());
        // The mask's rows, bottom first: nothing clear below, the top left pixel clear above.
        Assert.Equal(0, ico[bitmap + 56]);
        // The second mask row starts 4 bytes on; its highest bit is the leftmost pixel.
        Assert.Equal(0x80, ico[bitmap + 60]);

        int large = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 + 12));
        // Slicing to the end of the file also proves that nothing follows the last image.
        Assert.Equal(png, ico.AsSpan(large).ToArray());
    }

    private static int[] IcoSizes(byte[] ico)
    {
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        int[] sizes = new int[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // The width field is a single byte, so 256 is written as 0.
            sizes[i] = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
        }

        return sizes;
    }
}
