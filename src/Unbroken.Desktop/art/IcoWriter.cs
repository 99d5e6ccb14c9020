using System.Buffers.Binary;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Writes a Windows .ico holding several sizes. Sizes below 256 are stored as 32-bit bitmaps,
/// which every reader of the format understands; 256 is stored as PNG, as Windows expects for
/// its largest icons (a bitmap that size would be a quarter of a megabyte).
/// </summary>
internal static class IcoWriter
{
    private const int DirectoryHeader = 6;
    private const int DirectoryEntry = 16;
    private const int BitmapHeader = 40;

    internal static byte[] Write(IReadOnlyList<IconImage> images)
    {
        if (images.Count == 0 || images.Count > ushort.MaxValue)
        {
            throw new ArgumentException("an icon file holds between 1 and 65535 images", nameof(images));
        }

        byte[][] bodies = new byte[images.Count][];
        for (int i = 0; i < images.Count; i++)
        {
            IconImage image = images[i];
            if (image.Size < 1 || image.Size > 256)
            {
                throw new ArgumentException("icon sizes run from 1 to 256 pixels, not " + image.Size, nameof(images));
            }

            bodies[i] = image.Size >= 256 ? image.Png : Bitmap(image);
        }

        int offset = DirectoryHeader + DirectoryEntry * images.Count;
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[DirectoryHeader];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        file.Write(head);

        Span<byte> entry = stackalloc byte[DirectoryEntry];
        for (int i = 0; i < images.Count; i++)
        {
            entry.Clear();
            // A side of 256 does not fit a byte and is written as 0.
            entry[0] = (byte)(images[i].Size & 0xFF);
            entry[1] = (byte)(images[i].Size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], bodies[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += bodies[i].Length;
        }

        foreach (byte[] body in bodies)
        {
            file.Write(body);
        }

        return file.ToArray();
    }

    /// <summary>
    /// A bitmap as icons store it: the header claims twice the height because the colour rows
    /// are followed by a one-bit mask, both bottom row first; the mask marks the clear pixels.
    /// </summary>
    private static byte[] Bitmap(IconImage image)
    {
        int side = image.Size;
        if (image.Rgba.Length != side * side * 4)
        {
            throw new ArgumentException("a " + side + " pixel icon needs " + (side * side * 4) + " bytes of RGBA", nameof(image));
        }

        int maskStride = (side + 31) / 32 * 4;
        int colourBytes = side * side * 4;
        int maskBytes = maskStride * side;
        byte[] body = new byte[BitmapHeader + colourBytes + maskBytes];
        Span<byte> header = body.AsSpan(0, BitmapHeader);
        BinaryPrimitives.WriteInt32LittleEndian(header, BitmapHeader);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], side);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], side * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], colourBytes + maskBytes);

        for (int y = 0; y < side; y++)
        {
            int row = side - 1 - y;
            int colour = BitmapHeader + row * side * 4;
            int mask = BitmapHeader + colourBytes + row * maskStride;
            for (int x = 0; x < side; x++)
            {
                int from = (y * side + x) * 4;
                body[colour + x * 4] = image.Rgba[from + 2];
                body[colour + x * 4 + 1] = image.Rgba[from + 1];
                body[colour + x * 4 + 2] = image.Rgba[from];
                body[colour + x * 4 + 3] = image.Rgba[from + 3];
                if (image.Rgba[from + 3] == 0)
                {
                    body[mask + x / 8] |= (byte)(0x80 >> (x % 8));
                }
            }
        }

        return body;
    }
}
