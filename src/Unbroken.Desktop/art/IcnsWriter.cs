using System.Buffers.Binary;
using System.Text;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Writes a macOS .icns: a big-endian list of typed entries, each holding one PNG. The types
/// name the size in points and whether it is the double-density picture of a smaller size.
/// </summary>
internal static class IcnsWriter
{
    /// <summary>Entry types and the pixel size each holds, in the order the system's own tool writes them.</summary>
    internal static readonly (string Type, int Pixels)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <param name="pngBySize">A PNG for every pixel size <see cref="Entries"/> names.</param>
    internal static byte[] Write(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        file.Write(head);
        foreach ((string type, int pixels) in Entries)
        {
            if (!pngBySize.TryGetValue(pixels, out byte[]? png))
            {
                throw new ArgumentException("no " + pixels + " pixel picture for the " + type + " entry", nameof(pngBySize));
            }

            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            file.Write(head);
            file.Write(png);
        }

        byte[] bytes = file.ToArray();
        Encoding.ASCII.GetBytes("icns", bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
