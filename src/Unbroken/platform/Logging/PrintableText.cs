using System.Globalization;
using System.Text;

namespace Unbroken.Platform;

/// <summary>
/// Text from outside (a script line, a file name) made safe to echo on a terminal or in a log:
/// control characters and the marks that reorder text on screen are written as escapes
/// (<c>\x1B</c>, <c>\u202E</c>), so an echoed line can neither drive the terminal nor hide what
/// it says. Everything else, non-Latin letters included, is left as it is.
/// </summary>
public static class PrintableText
{
    /// <summary><paramref name="text"/> with every such character escaped (the same instance when there is none).</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 8);
        escaped.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                escaped.Append(c);
            }
            else if (c <= 0xFF)
            {
                escaped.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
        }

        return escaped.ToString();
    }

    /// <summary>
    /// A word from outside quoted in a message (a token, a name): escaped, and cut when it is
    /// longer than any word of the game's own, so a damaged file cannot fill the screen.
    /// </summary>
    public static string Word(string word) => Escape(Shorten(word, MaxWord));

    /// <summary>
    /// A message (whatever it quotes: paths, the system's own words) as the one line it is meant
    /// to be: everything escaped, line breaks included, and cut when it runs far too long.
    /// </summary>
    public static string Line(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Escape(Shorten(message.Trim(), MaxLine));
    }

    /// <summary>The longest word <see cref="Word"/> shows whole.</summary>
    public const int MaxWord = 64;

    /// <summary>The longest message <see cref="Line"/> shows whole.</summary>
    public const int MaxLine = 1000;

    // The cut says how long the whole was; a pair of surrogates is never split.
    private static string Shorten(string text, int max)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= max)
        {
            return text;
        }

        int keep = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text.AsSpan(0, keep), "... (", text.Length.ToString(CultureInfo.InvariantCulture), " characters)");
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
