using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Unbroken.Platform;

/// <summary>
/// Reads and writes the preference file: one JSON object, texts as JSON strings and integers as
/// JSON numbers. Reading is forgiving: whatever can be trusted is kept and everything else is
/// reported, never thrown. Writing gives back what was read as it came.
/// </summary>
internal static class PreferenceFileFormat
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        // People edit this file by hand now and then; comments and a trailing comma are harmless.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// Fills <paramref name="into"/> with every trustworthy entry of <paramref name="bytes"/> and
    /// adds one line per problem found to <paramref name="problems"/>. A key written twice takes
    /// the last of its values, as a hand edit that added a line meant; a number written as
    /// <c>40.0</c>, <c>4e1</c> or <c>"40"</c> is the number 40.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, List<string> problems)
    {
        bytes = SettingsText.AsUtf8(bytes);
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return;
        }

        // The problem of each key as its last entry left it.
        var wrong = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("it does not hold a JSON object");
                return;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (TryReadValue(ref reader, out PreferenceValue value))
                {
                    into[key] = value;
                    wrong.Remove(key);
                }
                else
                {
                    into.Remove(key);
                    wrong[key] = "\"" + key + "\" is neither a text nor a 32-bit integer";
                }
            }

            // Anything after the closing brace makes the reader throw below.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            problems.Add("it is not valid JSON after line " + (e.LineNumber + 1 ?? 0) + " (" + FirstLine(e.Message) + ")");
        }
        catch (InvalidOperationException e)
        {
            problems.Add("it is not valid JSON (" + FirstLine(e.Message) + ")");
        }

        problems.AddRange(wrong.Values);
    }

    /// <summary>
    /// The file's bytes for <paramref name="values"/>, one entry a line: values read from the file
    /// as they came, the game's own with only what JSON must escape. When that would be larger
    /// than <paramref name="maxBytes"/> the lines go; when even that is too large, null.
    /// </summary>
    public static byte[]? Write(IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> values, int maxBytes)
    {
        byte[] lines = Write(values, compact: false);
        if (lines.Length <= maxBytes)
        {
            return lines;
        }

        byte[] compact = Write(values, compact: true);
        return compact.Length <= maxBytes ? compact : null;
    }

    /// <summary>The size one entry takes in the file, about.</summary>
    public static int SizeOf(string key, PreferenceValue value) =>
        key.Length + (value.Raw?.Length ?? value.Text?.Length ?? 11) + 8;

    /// <summary>
    /// A whole number in 32 bits spelled as JSON spells numbers, in any of its forms ("40",
    /// "40.0", "4e1"); false for anything else, fractions and infinities included.
    /// </summary>
    public static bool TryReadWholeNumber(ReadOnlySpan<char> text, out int number)
    {
        number = 0;
        if (text.IsEmpty || !(char.IsAsciiDigit(text[0]) || text[0] == '-'))
        {
            return false;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            return true;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && IsWhole(d, out number);
    }

    private static byte[] Write(IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> values, bool compact)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        buffer.Write(compact || values.Count == 0 ? "{"u8 : "{\n"u8);
        int left = values.Count;
        foreach (KeyValuePair<string, PreferenceValue> entry in values)
        {
            if (!compact)
            {
                buffer.Write("  "u8);
            }

            WriteText(buffer, entry.Key);
            buffer.Write(compact ? ":"u8 : ": "u8);
            PreferenceValue value = entry.Value;
            if (value.Raw is { } raw)
            {
                buffer.Write(raw);
            }
            else if (value.IsText)
            {
                WriteText(buffer, value.Text!);
            }
            else
            {
                buffer.Write(System.Text.Encoding.ASCII.GetBytes(value.Number.ToString(CultureInfo.InvariantCulture)));
            }

            left--;
            buffer.Write(left > 0 ? (compact ? ","u8 : ",\n"u8) : compact ? ""u8 : "\n"u8);
        }

        buffer.Write("}\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    // Only what JSON itself needs escaped is: a quote, a backslash, control characters (and the
    // halves of a broken pair, which have no UTF-8 form).
    private static void WriteText(ArrayBufferWriter<byte> buffer, string text)
    {
        buffer.Write("\""u8);
        buffer.Write(JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes);
        buffer.Write("\""u8);
    }

    private static bool TryReadValue(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    value = PreferenceValue.FromText(reader.GetString()!).WithRaw(Quoted(reader.ValueSpan));
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // Invalid UTF-8 or a lone surrogate: the text cannot be trusted.
                    return false;
                }

            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int number) || (reader.TryGetDouble(out double d) && IsWhole(d, out number)))
                {
                    value = PreferenceValue.FromNumber(number).WithRaw(reader.ValueSpan.ToArray());
                    return true;
                }

                return false;

            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return false;

            default:
                return false;
        }
    }

    private static bool IsWhole(double d, out int number)
    {
        number = 0;
        if (!double.IsFinite(d) || Math.Floor(d) != d || d < int.MinValue || d > int.MaxValue)
        {
            return false;
        }

        number = (int)d;
        return true;
    }

    private static byte[] Quoted(ReadOnlySpan<byte> escaped)
    {
        byte[] raw = new byte[escaped.Length + 2];
        raw[0] = (byte)'"';
        escaped.CopyTo(raw.AsSpan(1));
        raw[^1] = (byte)'"';
        return raw;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
