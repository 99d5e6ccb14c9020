using System.Text;

namespace Unbroken.Platform;

/// <summary>
/// The bytes of a settings file as UTF-8 without a byte order mark, whichever way an editor saved
/// it: UTF-8 with or without the mark, or UTF-16 in either byte order (with the mark, or told by
/// the zero bytes of its first character, which is always ASCII in these files).
/// </summary>
public static class SettingsText
{
    /// <summary>The UTF-8 bytes of <paramref name="bytes"/>; bytes that are not UTF-16 come back unchanged but for a leading mark.</summary>
    public static ReadOnlySpan<byte> AsUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            return bytes[3..];
        }

        Encoding? wide = null;
        int skip = 0;
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
        {
            wide = Encoding.Unicode;
            skip = 2;
        }
        else if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
        {
            wide = Encoding.BigEndianUnicode;
            skip = 2;
        }
        else if (bytes.Length >= 2 && bytes.Length % 2 == 0 && bytes[0] != 0 && bytes[1] == 0)
        {
            wide = Encoding.Unicode;
        }
        else if (bytes.Length >= 2 && bytes.Length % 2 == 0 && bytes[0] == 0 && bytes[1] != 0)
        {
            wide = Encoding.BigEndianUnicode;
        }

        if (wide is null)
        {
            return bytes;
        }

        // Broken pairs become U+FFFD, which the readers then see as ordinary (wrong) text.
        return Encoding.UTF8.GetBytes(wide.GetString(bytes[skip..]));
    }
}
