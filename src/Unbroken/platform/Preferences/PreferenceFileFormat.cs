using System.Buffers;
using System.Text.Json;

namespace Unbroken.Platform;

/// <summary>
/// Reads and writes the preference file: one JSON object, texts as JSON strings and integers as
/// JSON numbers. Reading is forgiving: whatever can be trusted is kept and everything else is
/// reported, never thrown.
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

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// Fills <paramref name="into"/> with every trustworthy entry of <paramref name="bytes"/> and
    /// adds one line per problem found to <paramref name="problems"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, List<string> problems)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = new HashSet<string>(StringComparer.Ordinal);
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
                bool valid = TryReadValue(ref reader, out PreferenceValue value);

                if (duplicates.Contains(key))
                {
                    continue;
                }

                if (!seen.Add(key))
                {
                    // Two entries for one key: there is no telling which one was meant.
                    into.Remove(key);
                    duplicates.Add(key);
                    problems.Add("\"" + key + "\" appears more than once");
                    continue;
                }

                if (valid)
                {
                    into[key] = value;
                }
                else
                {
                    problems.Add("\"" + key + "\" is neither a text nor a 32-bit integer");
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
    }

    /// <summary>The file's bytes for <paramref name="values"/>.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, PreferenceValue> entry in values)
            {
                if (entry.Value.IsText)
                {
                    writer.WriteString(entry.Key, entry.Value.Text);
                }
                else
                {
                    writer.WriteNumber(entry.Key, entry.Value.Number);
                }
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static bool TryReadValue(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    value = PreferenceValue.FromText(reader.GetString()!);
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // Invalid UTF-8 or a lone surrogate: the text cannot be trusted.
                    return false;
                }

            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int number))
                {
                    value = PreferenceValue.FromNumber(number);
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

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
