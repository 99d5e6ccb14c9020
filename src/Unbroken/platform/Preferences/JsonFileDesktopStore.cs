using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Unbroken.Platform;

/// <summary>
/// The desktop's settings kept in desktop.json, one JSON object, read once when the store is
/// made and rewritten whole (through <see cref="SafeFile"/>, under its lock) on every set.
/// </summary>
/// <remarks>
/// A damaged or unreadable file never stops the game: every key takes its default, one warning
/// is logged, and the next set writes a sound file. Keys this game does not know (written by a
/// newer one) are read, kept and written back unchanged, and so are keys another copy of the game
/// set since: each write re-reads the file and only the keys this copy set are its own. A file
/// that cannot be read or is no regular file is never replaced. A folder that cannot be written
/// keeps the values for the run and logs one warning until a write succeeds again.
/// </remarks>
public sealed class JsonFileDesktopStore : IDesktopStore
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

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly HashSet<string> _own = new(StringComparer.Ordinal);
    private JsonObject _root = [];
    private bool _leftAlone;
    private bool _writeFailureReported;

    /// <summary>Opens the store kept in <paramref name="path"/> (which need not exist yet).</summary>
    public JsonFileDesktopStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>True when the last write reached the disk (or nothing has been written yet).</summary>
    public bool IsSaved => !_writeFailureReported;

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
        return _root[key]?.DeepClone();
    }

    /// <inheritdoc/>
    public void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _own.Add(key);
        if (value is null)
        {
            _root.Remove(key);
        }
        else
        {
            _root[key] = value.DeepClone();
        }

        Save();
    }

    private void Load()
    {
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

        if (Parse(read.Bytes!, out JsonObject? root, out string? problem))
        {
            _root = root!;
        }
        else
        {
            ReportDamage(problem!);
        }
    }

    private static bool Parse(byte[] bytes, out JsonObject? root, out string? problem)
    {
        root = null;
        problem = null;
        try
        {
            // Strict UTF-8: a file with broken bytes is damage, not something to half-read.
            string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject;
            problem = root is null ? "it does not hold a JSON object" : null;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            problem = "it is not valid JSON (" + FirstLine(e.Message) + ")";
        }

        return root is not null;
    }

    private void ReportDamage(string reason)
    {
        _root = [];
        Log.Warning("Desktop settings: " + Path + " is damaged: " + reason
            + ". The defaults are used" + (_leftAlone ? "; the file is left as it is." : "; the file is rewritten on the next save."));
    }

    // Another copy of the game may have written since: every key this copy did not set keeps
    // what the file holds now.
    private void Merge(string target)
    {
        FileRead read = SafeFile.Read(target, MaxFileBytes);
        if (read.Result != FileReadResult.Read || !Parse(read.Bytes!, out JsonObject? onDisk, out _))
        {
            return;
        }

        foreach (KeyValuePair<string, JsonNode?> entry in onDisk!)
        {
            if (!_own.Contains(entry.Key))
            {
                _root[entry.Key] = entry.Value?.DeepClone();
            }
        }
    }

    private void Save()
    {
        if (_leftAlone)
        {
            return;
        }

        try
        {
            string target = SafeFile.ResolveLinks(Path);
            using (SafeFile.Lock(target))
            {
                Merge(target);
                var buffer = new ArrayBufferWriter<byte>(256);
                using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
                {
                    _root.WriteTo(writer);
                }

                buffer.Write("\n"u8);
                SafeFile.Replace(target, buffer.WrittenSpan);
            }

            _writeFailureReported = false;
        }
        catch (Exception e) when (SafeFile.IsFileProblem(e))
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Warning("Desktop settings: cannot save to " + Path + " (" + e.Message
                    + "). The game goes on; changes are kept for this run only.");
            }
        }
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
