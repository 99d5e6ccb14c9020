/*
 * Read follows the font's table directory to the character map, and FromTable chooses one subtable
 * and keeps its raw bytes. Holds searches those bytes anew on each call, by bisection for format
 * 12 and by a scan in order for format 4. Numbers in the font are big-endian, and the sizes and
 * offsets it states are checked against the bytes at hand before they are followed. The object
 * does not change once built.
 */
using System.Buffers.Binary;

namespace Unbroken.Desktop;

/// <summary>
/// Which characters a TrueType or OpenType font file has glyphs for, read from its character map
/// (the <c>cmap</c> table): the game's own font is asked before any installed one.
/// </summary>
internal sealed class FontCoverage
{
    /// <summary>
    /// Begins at the chosen subtable, so the searches count offsets from its first byte; it runs on
    /// to the end of the whole table.
    /// </summary>
    private readonly byte[] _map;
    private readonly int _format;

    private FontCoverage(byte[] map, int format)
    {
        _map = map;
        _format = format;
    }

    /// <summary>The coverage of <paramref name="path"/>; null when it cannot be read or is no font raylib takes.</summary>
    public static FontCoverage? Read(string path)
    {
        try
        {
            using FileStream file = File.OpenRead(path);
            return Read(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>True when the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Holds(int codepoint) => _format == 12 ? HoldsSegmented(codepoint) : HoldsBmp(codepoint);

    private static FontCoverage? Read(FileStream file)
    {
        Span<byte> head = stackalloc byte[12];
        // A file that ends too soon throws EndOfStreamException here, which the public Read turns
        // into null.
        file.ReadExactly(head);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
        {
            return null; // A collection (.ttc) or no font at all.
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        // Each directory record is 16 bytes, with the tag at 0, the table's offset at 8 and its
        // length at 12.
        byte[] records = new byte[tables * 16];
        file.ReadExactly(records);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = records.AsSpan(i * 16, 16);
            if (record[..4].SequenceEqual("cmap"u8))
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                // Checked before the array is allocated: at least the 4 byte header, at most 16
                // MiB, and wholly inside the file. The sum is done in long, so two large 32-bit
                // values cannot wrap.
                if (length is < 4 or > 16 << 20 || offset + length > file.Length)
                {
                    return null;
                }

                byte[] cmap = new byte[length];
                file.Position = offset;
                file.ReadExactly(cmap);
                return FromTable(cmap);
            }
        }

        return null;
    }

    // The Unicode subtable: the full-range one (format 12) when there is one, else the basic plane's (format 4).
    private static FontCoverage? FromTable(byte[] cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(2));
        int bmp = -1;
        int full = -1;
        // Stops at the last whole record when the count claims more: a 28 byte table yields at
        // most 3.
        for (int i = 0; i < count && 4 + (i * 8) + 8 <= cmap.Length; i++)
        {
            ReadOnlySpan<byte> record = cmap.AsSpan(4 + (i * 8), 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            // Takes platform 0 with any encoding, and platform 3 with encoding 1 (basic plane) or
            // 10 (full range).
            if (offset + 4 > cmap.Length || !(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan((int)offset));
            if (format == 12 && full < 0)
            {
                full = (int)offset;
            }
            else if (format == 4 && bmp < 0)
            {
                bmp = (int)offset;
            }
        }

        int at = full >= 0 ? full : bmp;
        if (at < 0)
        {
            return null;
        }

        return new FontCoverage(cmap[at..], full >= 0 ? 12 : 4);
    }

    private bool HoldsSegmented(int codepoint)
    {
        ReadOnlySpan<byte> map = _map;
        if (map.Length < 16)
        {
            return false;
        }

        // Trusts the stated count only as far as whole 12 byte groups fit: 40 bytes hold (40 - 16)
        // / 12 = 2. With no groups, high starts at -1 and the loop is skipped.
        long groups = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(map[12..]), (map.Length - 16) / 12);
        long low = 0;
        long high = groups - 1;
        while (low <= high)
        {
            long mid = (low + high) / 2;
            ReadOnlySpan<byte> group = map.Slice(16 + (int)(mid * 12), 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(group);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            // The bisection relies on groups sorted by character. A negative codepoint turns into
            // a huge unsigned value, beyond any real group.
            if ((uint)codepoint < start)
            {
                high = mid - 1;
            }
            else if ((uint)codepoint > end)
            {
                low = mid + 1;
            }
            else
            {
                // Glyphs run on from the group's first: in a group from 0x41 with first glyph 36,
                // 0x43 gets 38. Glyph 0 means the character is missing.
                return BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codepoint - start) != 0;
            }
        }

        return false;
    }

    private bool HoldsBmp(int codepoint)
    {
        ReadOnlySpan<byte> map = _map;
        if (codepoint is < 0 or > 0xFFFF || map.Length < 14)
        {
            return false;
        }

        // The field holds twice the segment count. Four parallel arrays follow, with 2 bytes of
        // padding after the first: for 3 segments they start at 14, 22, 28 and 34, and the map
        // needs 40 bytes.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(map[6..]) / 2;
        int ends = 14;
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int ranges = deltas + (segments * 2);
        if (ranges + (segments * 2) > map.Length)
        {
            return false;
        }

        for (int i = 0; i < segments; i++)
        {
            // Segments are sorted by end, so the first that ends at or after the codepoint is the
            // only one that can hold it; if it starts later, the codepoint lies in a gap.
            if (BinaryPrimitives.ReadUInt16BigEndian(map[(ends + (i * 2))..]) < codepoint)
            {
                continue;
            }

            int start = BinaryPrimitives.ReadUInt16BigEndian(map[(starts + (i * 2))..]);
            if (start > codepoint)
            {
                return false;
            }

            int delta = BinaryPrimitives.ReadInt16BigEndian(map[(deltas + (i * 2))..]);
            int rangeAt = ranges + (i * 2);
            int range = BinaryPrimitives.ReadUInt16BigEndian(map[rangeAt..]);
            if (range == 0)
            {
                // The delta is added modulo 65536: 0x41 with delta -29 gives glyph 36.
                return ((codepoint + delta) & 0xFFFF) != 0;
            }

            // The range offset counts bytes from its own position: at 34 with range 6, the third
            // character of the segment is read at 34 + 6 + 4 = 44.
            int glyphAt = rangeAt + range + ((codepoint - start) * 2);
            if (glyphAt + 2 > map.Length)
            {
                return false;
            }

            int glyph = BinaryPrimitives.ReadUInt16BigEndian(map[glyphAt..]);
            // A stored 0 already means no glyph, so the delta must not turn it into one.
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }

        return false;
    }
}
