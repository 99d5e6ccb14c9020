using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Unbroken.Platform;

/// <summary>
/// The desktop's settings kept in desktop.json, one JSON object, read once when the store is
/// made and rewritten whole (through a <see cref="SettingsFileSaver"/>, under the folder's lock)
/// after every set.
/// </summary>
/// <remarks>
/// A damaged or unreadable file never stops the game: every key takes its default, one warning
/// is logged, and the next set writes a sound file. A key written twice takes its last value, at
/// any depth. Keys this game does not know (written by a newer one) are read, kept and written
/// back exactly as they came, and so are keys another copy of the game set since: each write
/// re-reads the file and only the keys this copy changed since its last save are its own. A file
/// that cannot be read or is no regular file is never replaced. A save the disk refuses is kept
/// for the run and tried again.
/// </remarks>
public sealed class JsonFileDesktopStore : IDesktopStore, ISettingsContent, IDisposable
{
    /// <summary>The file's name, beside prefs.json.</summary>
    public const string FileName = "desktop.json";

    /// <summary>Anything bigger than this is not a settings file; reading it is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly JsonWriterOptions Lines = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();

    // The keys this copy changed and has not saved yet, with the change's number.
    private readonly Dictionary<string, long> _unsaved = new(StringComparer.Ordinal);

    // Each value read from the file as it was written there, until this copy changes it.
    private readonly Dictionary<string, byte[]> _asRead = new(StringComparer.Ordinal);
    private readonly SettingsFileSaver _saver;
    private JsonObject _root = [];
    private long _changes;
    private long _composed;
    private bool _leftAlone;

    /// <summary>Opens the store kept in <paramref name="path"/> (which need not exist yet).</summary>
    public JsonFileDesktopStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _saver = new SettingsFileSaver(Path, "Desktop settings", MaxFileBytes, this);
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>True when every set so far is on the disk (or nothing has been set yet).</summary>
    public bool IsSaved => _saver.IsSaved;

    /// <summary>The store beside the preference file at <paramref name="prefsPath"/>.</summary>
    public static JsonFileDesktopStore Beside(string prefsPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefsPath);
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath)) ?? "";
        return new JsonFileDesktopStore(System.IO.Path.Combine(folder, FileName));
    }

    /// <inheritdoc/>
    public JsonNode? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _root[key]?.DeepClone();
        }
    }

    /// <inheritdoc/>
    public bool? GetSwitch(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return IDesktopStore.SwitchOf(_root[key]);
        }
    }

    /// <inheritdoc/>
    public void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _unsaved[key] = ++_changes;
            _asRead.Remove(key);
            if (value is null)
            {
                _root.Remove(key);
            }
            else
            {
                _root[key] = value.DeepClone();
            }
        }

        if (!_leftAlone)
        {
            _saver.Save();
        }
    }

    /// <inheritdoc/>
    public bool WaitUntilSaved(TimeSpan timeout) => _saver.WaitUntilSaved(timeout);

    /// <summary>Stops saving in the background; what is still pending is given up.</summary>
    public void Dispose() => _saver.Dispose();

    byte[]? ISettingsContent.Compose(FileRead onDisk, out bool damagedOnDisk)
    {
        damagedOnDisk = false;
        lock (_gate)
        {
            if (onDisk.Result is FileReadResult.Unreadable or FileReadResult.NotARegularFile)
            {
                return null;
            }

            // Another copy of the game may have written since: every key this copy did not
            // change keeps what the file holds now.
            if (onDisk.Result == FileReadResult.Read && Parse(onDisk.Bytes!, out List<Entry>? entries, out _))
            {
                foreach (Entry entry in entries!)
                {
                    if (!_unsaved.ContainsKey(entry.Key))
                    {
                        _root[entry.Key] = entry.Value;
                        _asRead[entry.Key] = entry.Raw;
                    }
                }
            }

            _composed = _changes;
            byte[] bytes = Write(Lines);
            return bytes.Length <= MaxFileBytes ? bytes : Write(Compact);
        }
    }

    void ISettingsContent.Saved()
    {
        lock (_gate)
        {
            UnsavedKeys.ForgetSaved(_unsaved, _composed);
        }
    }

    private byte[] Write(JsonWriterOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, JsonNode?> entry in _root)
            {
                writer.WritePropertyName(entry.Key);
                if (_asRead.TryGetValue(entry.Key, out byte[]? raw))
                {
                    writer.WriteRawValue(raw, skipInputValidation: true);
                }
                else if (entry.Value is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    entry.Value.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        // The settings' table is made now: made by the first look-up instead, it would be the
        // allocation of the first frame that reads a switch (a lift reads one).
        _ = _root.ContainsKey(string.Empty);
        FileRead read = SafeFile.Read(Path, MaxFileBytes);
        switch (read.Result)
        {
            case FileReadResult.Missing:
                // First start: every key takes its default, and that is not damage.
                return;
            case FileReadResult.Read:
                break;
            case FileReadResult.Unreadable:
            case FileReadResult.NotARegularFile:
                // Not ours to replace: the game plays with the defaults and leaves it be.
                _leftAlone = true;
                ReportDamage(read.Problem ?? "it cannot be read");
                return;
            case FileReadResult.TooLarge:
                ReportDamage("it is larger than " + MaxFileBytes + " bytes");
                return;
            default:
                ReportDamage("a folder stands in its place");
                return;
        }

        if (Parse(read.Bytes!, out List<Entry>? entries, out string? problem))
        {
            foreach (Entry entry in entries!)
            {
                _root[entry.Key] = entry.Value;
                _asRead[entry.Key] = entry.Raw;
            }
        }
        else
        {
            ReportDamage(problem!);
        }
    }

    // The file's entries in order, a key written twice once with its last value.
    private static bool Parse(byte[] bytes, out List<Entry>? entries, out string? problem)
    {
        entries = null;
        problem = null;
        ReadOnlySpan<byte> text = SettingsText.AsUtf8(bytes);

        // Strict UTF-8: a file with broken bytes is damage, not something to half-read.
        if (!Utf8.IsValid(text))
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text.ToArray(), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return false;
            }

            var found = new List<Entry>();
            var at = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                var entry = new Entry(property.Name, ToNode(property.Value), System.Text.Encoding.UTF8.GetBytes(property.Value.GetRawText()));
                if (at.TryGetValue(property.Name, out int index))
                {
                    found[index] = entry;
                }
                else
                {
                    at[property.Name] = found.Count;
                    found.Add(entry);
                }
            }

            entries = found;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = "it is not valid JSON (" + FirstLine(e.Message) + ")";
            return false;
        }
    }

    // A tree of nodes in which a key written twice holds its last value.
    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    obj[property.Name] = ToNode(property.Value);
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (JsonElement item in element.EnumerateArray())
                {
                    array.Add(ToNode(item));
                }

                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    private void ReportDamage(string reason)
    {
        _root = [];
        _asRead.Clear();
        Log.Warning("Desktop settings: " + Path + " is damaged: " + reason
            + ". The defaults are used" + (_leftAlone ? "; the file is left as it is." : "; the file is rewritten on the next save."));
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private readonly record struct Entry(string Key, JsonNode? Value, byte[] Raw);
}
