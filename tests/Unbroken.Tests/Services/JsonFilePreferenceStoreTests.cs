/*
 * Tests how a JSON preference file is loaded, salvaged and rewritten. Each test puts exact bytes
 * or text at a path in its own temporary folder, opens a store on it and reads keys with defaults
 * that give away a missing value. To learn what truly reached the disk, it then opens a second
 * store on the same path, since the first one also answers from memory. Warnings gather in a log
 * capture that starts before any store exists, so loading problems are counted too, and their
 * number is part of what most tests check.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder and the
/// captured log are never shared between cases, not even between rows of one theory.
/// </summary>
public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Neither default occurs as a value in the test files, so reading one back proves that the key
    /// was absent or its value refused, not that the file happened to hold it.
    /// </summary>
    private const string TextDefault = "<default>";
    private const int NumberDefault = -99;

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the test body, so the capture is already listening when a
    /// store loads its file.
    /// </summary>
    private readonly MemoryLogSink _log = Log.Capture();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose()
    {
        // Ending the capture hands logging back to whatever was listening before; a capture left
        // open would go on collecting lines in this flow.
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Damaged files: content, then the expected MUSIC_ON, SOUND_ON, CURRENT_MISSION, MAX_MISSION
    /// (null = the default).
    /// </summary>
    public static TheoryData<string, string?, string?, int?, int?> DamagedFiles => new()
    {
        { "", null, null, null, null },
        { " \r\n\t ", null, null, null, null },
        // A number cut off at the end may have lost digits, so it is not trusted.
        { "{\"MUSIC_ON\": \"False\", \"CURRENT_MISSION\": 12", "False", null, null, null },
        { "{\"MUSIC_ON\": \"False\", \"CURRENT_MISSION\": 12,", "False", null, 12, null },
        { "{\"MUSIC_ON\": \"False\", \"SOUND_ON\": \"Tr", "False", null, null, null },
        { "{\"MUSIC_ON\": \"False\"", "False", null, null, null },
        { "this is not json at all", null, null, null, null },
        { "\0\u0001\u0002\u00ff\u00fe", null, null, null, null },
        { "[1, 2, 3]", null, null, null, null },
        { "\"MUSIC_ON\"", null, null, null, null },
        { "null", null, null, null, null },
        { "{MUSIC_ON: \"False\"}", null, null, null, null },
        { "{\"MUSIC_ON\": true, \"SOUND_ON\": \"False\", \"CURRENT_MISSION\": 3, \"MAX_MISSION\": 4}", null, "False", 3, 4 },
        { "{\"MUSIC_ON\": null, \"SOUND_ON\": \"False\"}", null, "False", null, null },
        { "{\"MUSIC_ON\": \"False\", \"CURRENT_MISSION\": 2.5, \"MAX_MISSION\": 9}", "False", null, null, 9 },
        { "{\"CURRENT_MISSION\": 2147483648, \"MAX_MISSION\": 9}", null, null, null, 9 },
        { "{\"CURRENT_MISSION\": \"twelve\", \"MAX_MISSION\": 9}", null, null, null, 9 },
        { "{\"CURRENT_MISSION\": \"2.5\", \"MAX_MISSION\": 9}", null, null, null, 9 },
        // The last of two entries decides, even when it is the damaged one.
        { "{\"CURRENT_MISSION\": 5, \"MAX_MISSION\": 6, \"CURRENT_MISSION\": true}", null, null, null, 6 },
        { "{\"CURRENT_MISSION\": -2147483649, \"MAX_MISSION\": 9}", null, null, null, 9 },
        { "{\"CURRENT_MISSION\": 1e400, \"MAX_MISSION\": 9}", null, null, null, 9 },
        { "{\"MAX_MISSION\": {\"a\": [1, {\"b\": 2}]}, \"CURRENT_MISSION\": 7}", null, null, 7, null },
        { "{\"SOUND_ON\": [\"True\"], \"CURRENT_MISSION\": 7}", null, null, 7, null },
        { "{\"MUSIC_ON\": \"False\", \"MAX_MISSION\": 6} trailing words", "False", null, null, 6 },
        { "{\"MUSIC_ON\": \"False\"}{\"MAX_MISSION\": 6}", "False", null, null, null },
        { "{\"MUSIC_ON\": 1, \"MAX_MISSION\": 6}", null, null, null, 6 },
        { "{\"MUSIC_ON\": \"\\ud800\", \"MAX_MISSION\": 6}", null, null, null, 6 },
        { "{\"MUSIC_ON\": \"False\", \"MAX_MISSION\": " + new string('[', 200) + new string(']', 200) + "}", "False", null, null, null },
    };

    /// <summary>
    /// Runs each damaged file through a full round: load, one write, load again. For example,
    /// CURRENT_MISSION 2147483648 is one above the largest int, so it reads as -99, while the
    /// MAX_MISSION of 9 after it still loads. One bad value costs only itself; broken structure
    /// costs what follows it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileKeepsWhatIsValidWarnsOnceAndIsRepairedByTheNextWrite(
        string content, string? music, string? sound, int? current, int? max)
    {
        // Latin-1 so that the control and high characters of the garbage cases become single bytes.
        File.WriteAllBytes(PrefsPath, Encoding.Latin1.GetBytes(content));

        var store = new JsonFilePreferenceStore(PrefsPath);
        // The four reads come before the warnings are counted, so the single warning has to cover
        // the whole file however many keys are damaged or asked for.
        AssertValues(store, music, sound, current, max);
        Assert.Single(_log.Warnings);
        Assert.Contains(PrefsPath, _log.Warnings[0]);

        // SOUND_ON is the key written, so its expected value below becomes "True" whatever the row
        // says; the other three must come through the rewrite as they were first read.
        store.SetString("SOUND_ON", "True");
        // Cleared after the write, so that the load warning and anything logged while saving do
        // not count against the reopened store.
        _log.Clear();

        var reopened = new JsonFilePreferenceStore(PrefsPath);
        // A value that was refused at first still reads as its default here, and the empty warning
        // list shows that the rewritten file no longer counts as damaged.
        AssertValues(reopened, music, "True", current, max);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void InvalidUtf8InATextIsDamage()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (those run
        // from 0x80 to 0xBF), so the text cannot be decoded. The array is built from bytes because
        // encoding a C# string to UTF-8 would never yield this pair.
        byte[] bytes = [.. "{\"MAX_MISSION\": 6, \"MUSIC_ON\": \""u8, 0xC3, 0x28, .. "\"}"u8];
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new JsonFilePreferenceStore(PrefsPath);

        Assert.Equal(TextDefault, store.GetString("MUSIC_ON", TextDefault));
        // The number stands before the bad text and must survive it, as only the one value is
        // damaged.
        Assert.Equal(6, store.GetInt("MAX_MISSION", NumberDefault));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void OversizedFileIsNotReadAndIsReplacedByTheNextWrite()
    {
        // The padding alone is as long as the limit, so the braces, keys and quotes around it push
        // the file over, whatever the limit is set to.
        File.WriteAllText(PrefsPath, "{\"MAX_MISSION\": 6, \"PAD\": \"" + new string('x', JsonFilePreferenceStore.MaxFileBytes) + "\"}");

        var store = new JsonFilePreferenceStore(PrefsPath);
        // MAX_MISSION is well formed and right at the start, so getting the default shows that the
        // whole file is refused and no leading part is salvaged.
        Assert.Equal(NumberDefault, store.GetInt("MAX_MISSION", NumberDefault));
        Assert.Single(_log.Warnings);

        store.SetInt("CURRENT_MISSION", 2);
        // The new file holds little more than the one value just set: none of the padding was
        // carried over.
        Assert.True(new FileInfo(PrefsPath).Length < 200);
    }

    public static TheoryData<string> SoundFiles => new()
    {
        "{\"MUSIC_ON\": \"False\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 25, \"MAX_MISSION\": 30}",
        "\uFEFF{\"MUSIC_ON\": \"False\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 25, \"MAX_MISSION\": 30}",
        "// edited by hand\n{\"MUSIC_ON\": \"False\", /* why not */ \"SOUND_ON\": \"True\",\n \"CURRENT_MISSION\": 25, \"MAX_MISSION\": 30,}",
        "{\"MAX_MISSION\":30,\"CURRENT_MISSION\":25,\"SOUND_ON\":\"\\u0054rue\",\"MUSIC_ON\":\"False\"}",
    };

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void SoundFilesLoadWithoutWarning(string content)
    {
        // This encoding adds no byte order mark of its own, so only the row that spells out U+FEFF
        // gets one.
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var store = new JsonFilePreferenceStore(PrefsPath);

        AssertValues(store, "False", "True", 25, 30);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Files as hands and other editors write them, each holding the furthest mission 40: the
    /// encoding, then the content. None is damage, none sets progress back.
    /// </summary>
    public static TheoryData<string, string> FurthestMissionForty => new()
    {
        { "utf-8", "{\"MAX_MISSION\": 40, \"MAX_MISSION\": 40}" },
        { "utf-8", "{\"MAX_MISSION\": 3, \"CURRENT_MISSION\": 7, \"MAX_MISSION\": 40}" },
        { "utf-8", "{\"MAX_MISSION\": true, \"MAX_MISSION\": 40}" },
        { "utf-8", "{\"MAX_MISSION\": 40.0}" },
        { "utf-8", "{\"MAX_MISSION\": 4e1}" },
        { "utf-8", "{\"MAX_MISSION\": 400E-1}" },
        { "utf-8", "{\"MAX_MISSION\": \"40\"}" },
        { "utf-8", "{\"MAX_MISSION\": \" 40.0 \"}" },
        { "utf-8 with a mark", "{\"MAX_MISSION\": 40}" },
        { "utf-16", "{\"MAX_MISSION\": 40}" },
        { "utf-16 without a mark", "{\"MAX_MISSION\": 40, \"NOTE\": \"caf\u00e9\"}" },
        { "utf-16 big-endian", "{\"MAX_MISSION\": 40}" },
        { "utf-16 big-endian without a mark", "{\"MAX_MISSION\": 40}" },
    };

    /// <summary>
    /// Each row must read as 40, for instance 400E-1 as 400 × 0.1 and 4e1 as 4 × 10. The fallback
    /// is 1, so a form that is not understood shows up as lost progress. The second half writes
    /// another key and checks that 40 survives the rewrite too.
    /// </summary>
    [Theory]
    [MemberData(nameof(FurthestMissionForty))]
    public void EveryFormOfTheNumberIsReadAsItAndTheLastOfTwoEntriesWins(string encoding, string content)
    {
        File.WriteAllBytes(PrefsPath, Encode(encoding, content));

        var store = new JsonFilePreferenceStore(PrefsPath);
        // Set before the first read, so the rows with two entries are resolved with the
        // keep-highest rule already in force.
        store.KeepHighest("MAX_MISSION");

        Assert.Equal(40, store.GetInt("MAX_MISSION", 1));
        Assert.Empty(_log.Warnings);

        store.SetInt("CURRENT_MISSION", 2);
        // Parsing is the check here: it throws unless the bytes are well-formed UTF-8 JSON. A file
        // that came in as UTF-16 or with doubled keys must therefore have been rewritten as UTF-8.
        using var written = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(40, new JsonFilePreferenceStore(PrefsPath).GetInt("MAX_MISSION", 1));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Turns an encoding name from the theory data into file bytes. GetBytes never emits a byte
    /// order mark, so the marked forms put the preamble in front themselves. Without a mark only
    /// the zero bytes tell the two UTF-16 orders apart: "{" is 7B 00 in little-endian and 00 7B in
    /// big-endian. An unknown name throws, so a misspelt row fails instead of testing the wrong
    /// bytes.
    /// </summary>
    internal static byte[] Encode(string encoding, string content) => encoding switch
    {
        "utf-8" => Encoding.UTF8.GetBytes(content),
        "utf-8 with a mark" => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(content)],
        "utf-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(content)],
        "utf-16 without a mark" => Encoding.Unicode.GetBytes(content),
        "utf-16 big-endian" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(content)],
        "utf-16 big-endian without a mark" => Encoding.BigEndianUnicode.GetBytes(content),
        _ => throw new ArgumentException(encoding),
    };

    /// <summary>
    /// A value the game does not know, of 300 KB, full of what an encoder likes to escape: it is
    /// written back byte for byte, and the file stays about the size it was.
    /// </summary>
    [Fact]
    public void AValueFromElsewhereIsWrittenBackAsItCame()
    {
        string foreign = "\"" + string.Concat(Enumerable.Repeat("<b>caf\u00e9</b> & \u00e9\u00e8 \U0001F600 \\u0041\\n ", 12_000)) + "\"";
        string content = "{\"MAX_MISSION\": 30, \"NOTES\": " + foreign + "}";
        byte[] before = Encoding.UTF8.GetBytes(content);
        Assert.True(before.Length > 300_000);
        File.WriteAllBytes(PrefsPath, before);

        var store = new JsonFilePreferenceStore(PrefsPath);
        store.SetInt("CURRENT_MISSION", 2);

        byte[] after = File.ReadAllBytes(PrefsPath);
        // An ordinal search for the whole value finds it only if no character was escaped,
        // unescaped or dropped.
        Assert.Contains(foreign, Encoding.UTF8.GetString(after), StringComparison.Ordinal);
        Assert.True(after.Length < before.Length + 64, after.Length + " bytes from " + before.Length);
        var reopened = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(30, reopened.GetInt("MAX_MISSION", 0));
        Assert.Equal(2, reopened.GetInt("CURRENT_MISSION", 0));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// A file just under the size the game reads, with room to spare (bytes) after the game's
    /// next value: the game's own values always reach the disk, and the file always reads back.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(21)]
    [InlineData(20)]
    [InlineData(2)]
    public void TheGameNeverWritesAFileItWouldRefuse(int slack)
    {
        // Written compactly, as a tool would; one entry a line would take more room.
        const string head = "{\"MAX_MISSION\":30,\"BIG\":\"";
        // SMALL stands behind the huge entry, so finding it later shows that dropping BIG does not
        // take the entries after it along.
        const string tail = "\",\"SMALL\":\"kept?\"}";
        // All characters are ASCII and WriteAllText adds no mark, so one character is one byte and
        // the file comes to exactly the limit minus the slack.
        int fill = JsonFilePreferenceStore.MaxFileBytes - slack - head.Length - tail.Length;
        File.WriteAllText(PrefsPath, head + new string('x', fill) + tail);

        var store = new JsonFilePreferenceStore(PrefsPath);
        store.SetInt("CURRENT_MISSION", 2);

        // The save must succeed in each case, also where the new value leaves no room for BIG.
        Assert.True(store.IsSaved);
        Assert.True(new FileInfo(PrefsPath).Length <= JsonFilePreferenceStore.MaxFileBytes);
        var reopened = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(30, reopened.GetInt("MAX_MISSION", 0));
        Assert.Equal(2, reopened.GetInt("CURRENT_MISSION", 0));
        Assert.Equal("kept?", reopened.GetString("SMALL", ""));

        // What does not fit is what the game does not use, and the copy aside still has it.
        bool fits = slack >= ",\"CURRENT_MISSION\":2".Length + 1;
        // The new entry is 20 characters long, which makes the threshold 21: slacks of 40 and 21
        // keep BIG whole, while 20 and 2 drop it completely. It is never shortened, hence a length
        // of either fill or 0.
        Assert.Equal(fits ? fill : 0, reopened.GetString("BIG", "").Length);
        Assert.Equal(!fits, File.Exists(PrefsPath + JsonFilePreferenceStore.DamagedCopySuffix));
    }

    [Fact]
    public void MissingFileGivesDefaultsSilentlyAndWritesNothingUntilAsked()
    {
        // Two folder levels are missing, so the first write has to create both.
        string path = Path.Combine(_folder.Path, "not", "yet", "prefs.json");

        var store = new JsonFilePreferenceStore(path);

        AssertValues(store, null, null, null, null);
        // Looks at all entries, not just warnings: a first start without a file should not even
        // log an information line.
        Assert.Empty(_log.Entries);
        // Checked before the write, this shows that neither opening the store nor reading from it
        // creates so much as the outer folder.
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "not")));

        store.SetInt("CURRENT_MISSION", 4);
        Assert.Equal(4, new JsonFilePreferenceStore(path).GetInt("CURRENT_MISSION", 0));
    }

    [Fact]
    public void WritesTextsAsStringsAndIntegersAsNumbersAndKeepsUnknownKeys()
    {
        // Two keys the test never sets, one of them at the very bottom of the int range, to see
        // that they pass through three rewrites unchanged.
        File.WriteAllText(PrefsPath, "{\"SOMETHING_ELSE\": \"kept\", \"LIMIT\": -2147483648}");
        var store = new JsonFilePreferenceStore(PrefsPath);

        store.SetString("MUSIC_ON", "True");
        store.SetInt("CURRENT_MISSION", 25);
        // The key has quotes, and the value a line break, a backslash and non-ASCII characters, so
        // both must be escaped properly to read back equal.
        store.SetString("ODD \"TEXT\"", "line\nbreak \u00e9 \\ \u2603");

        // Read with a plain JSON parser, because the store also accepts a number written as text
        // and would hide a wrong kind on disk.
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        JsonElement root = document.RootElement;
        Assert.Equal(JsonValueKind.String, root.GetProperty("MUSIC_ON").ValueKind);
        Assert.Equal("True", root.GetProperty("MUSIC_ON").GetString());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("CURRENT_MISSION").ValueKind);
        Assert.Equal(25, root.GetProperty("CURRENT_MISSION").GetInt32());
        Assert.Equal("kept", root.GetProperty("SOMETHING_ELSE").GetString());
        Assert.Equal(int.MinValue, root.GetProperty("LIMIT").GetInt32());

        var reopened = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal("line\nbreak \u00e9 \\ \u2603", reopened.GetString("ODD \"TEXT\"", ""));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Covers the conversions between kinds: the text "5" is read as the number 5, "five" gives the
    /// fallback 0, and the number 5 asked for as a text gives the empty fallback.
    /// </summary>
    [Fact]
    public void TextsAndNumbersAreSeparateKinds()
    {
        var store = new JsonFilePreferenceStore(PrefsPath);
        store.SetInt("N", 5);
        store.SetString("T", "five");
        store.SetString("D", "5");

        Assert.Equal(5, store.GetInt("N", 0));
        Assert.Equal("five", store.GetString("T", ""));
        Assert.Equal(0, store.GetInt("T", 0));

        // A text that spells a number is that number; a number is never a text.
        Assert.Equal(5, store.GetInt("D", 0));
        Assert.Equal("", store.GetString("N", ""));
    }

    [Fact]
    public void EveryWriteReachesTheFileAtOnceAndLeavesNoTemporaryFile()
    {
        var store = new JsonFilePreferenceStore(PrefsPath);

        // Each pass looks at the disk through a new store, so a write held back until later would
        // fail at once, and lists the folder, so a leftover temporary file would as well.
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("CURRENT_MISSION", i);
            Assert.Equal(i, new JsonFilePreferenceStore(PrefsPath).GetInt("CURRENT_MISSION", 0));
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
        }

        // Sets the value that is already stored; whether or not that touches the disk, the store
        // must still count as saved.
        store.SetInt("CURRENT_MISSION", 5);
        Assert.Equal(5, new JsonFilePreferenceStore(PrefsPath).GetInt("CURRENT_MISSION", 0));
        Assert.True(store.IsSaved);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void FailedWriteLeavesTheOldFileWholeAndTheGameGoesOnInMemory()
    {
        // A folder of its own inside the temporary one, so that it can be moved away while the
        // store still holds the old path.
        string config = Directory.CreateDirectory(_folder.File("config")).FullName;
        string path = Path.Combine(config, "prefs.json");
        var store = new JsonFilePreferenceStore(path);
        store.SetInt("CURRENT_MISSION", 3);
        byte[] before = File.ReadAllBytes(path);

        // The folder taken away and a file put in its place makes every write fail before the
        // rename, for any user.
        string away = _folder.File("config.away");
        Directory.Move(config, away);
        // The path now leads through a regular file, so nothing can be created beneath it, not
        // even by the super-user.
        File.WriteAllText(config, "a file, not a folder");
        store.SetInt("CURRENT_MISSION", 4);
        store.SetString("MUSIC_ON", "False");

        Assert.Equal(4, store.GetInt("CURRENT_MISSION", 0));
        Assert.Equal("False", store.GetString("MUSIC_ON", ""));
        Assert.False(store.IsSaved);
        // The old file is compared byte for byte where it was moved to, as the failed writes must
        // not have touched it.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(away, "prefs.json")));
        // Two writes failed, yet only the first is reported, so play does not fill the log.
        Assert.Single(_log.Warnings);

        // Once the folder is writable again the next write saves everything held in memory.
        File.Delete(config);
        Directory.Move(away, config);
        // Sets only MAX_MISSION, but the reopened store must also show the 4 and "False" whose own
        // writes failed. SOUND_ON was never set and stays at its default.
        store.SetInt("MAX_MISSION", 4);
        Assert.True(store.IsSaved);
        AssertValues(new JsonFilePreferenceStore(path), "False", null, 4, 4);
    }

    [Fact]
    public void FolderThatCannotBeCreatedKeepsValuesInMemoryWithOneWarning()
    {
        // A file where a parent folder is needed makes creating that folder fail.
        File.WriteAllText(_folder.File("blocker"), "a file, not a folder");
        string path = Path.Combine(_folder.Path, "blocker", "prefs.json");
        var store = new JsonFilePreferenceStore(path);

        store.SetInt("CURRENT_MISSION", 9);
        // The second failure adds no warning, but its value must replace the 9 in memory.
        store.SetInt("CURRENT_MISSION", 10);

        Assert.Equal(10, store.GetInt("CURRENT_MISSION", 0));
        Assert.Single(_log.Warnings);
        Assert.Contains(path, _log.Warnings[0]);
    }

    [Fact]
    public void FolderInPlaceOfTheFileIsReportedOnceAndTheGameGoesOn()
    {
        Directory.CreateDirectory(PrefsPath);

        var store = new JsonFilePreferenceStore(PrefsPath);
        AssertValues(store, null, null, null, null);
        Assert.Single(_log.Warnings);

        store.SetInt("CURRENT_MISSION", 2);
        store.SetInt("CURRENT_MISSION", 3);
        Assert.Equal(3, store.GetInt("CURRENT_MISSION", 0));
        // One warning came from loading and one from the first failed write; the second failed
        // write adds none.
        Assert.Equal(2, _log.Warnings.Count);
        Assert.True(Directory.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void UnreadableFileIsReportedOnce()
    {
        Skip.If(OperatingSystem.IsWindows(), "the file is made unreadable with POSIX file modes");

        File.WriteAllText(PrefsPath, "{\"CURRENT_MISSION\": 5}");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        try
        {
            var store = new JsonFilePreferenceStore(PrefsPath);
            // Probes by really reading, since file modes do not bind the super-user; the result
            // picks which outcome the two assertions expect.
            bool readable = IsReadable(PrefsPath);

            // The super-user reads the file anyway; then there is nothing to report.
            Assert.Equal(readable ? 5 : NumberDefault, store.GetInt("CURRENT_MISSION", NumberDefault));
            Assert.Equal(readable ? 0 : 1, _log.Warnings.Count);
        }
        finally
        {
            // Runs even when an assertion fails, so the file has ordinary modes again before the
            // folder is cleaned up.
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Compares the path only: no store is opened on it, so the preferences of whoever runs the
    /// tests stay untouched.
    /// </summary>
    [Fact]
    public void DefaultPathIsInTheApplicationDataFolder()
    {
        string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "unbroken", "prefs.json");
        Assert.Equal(expected, JsonFilePreferenceStore.DefaultPath);
    }

    /// <summary>
    /// Only a denied permission counts as unreadable; another error, such as a missing file, is
    /// passed on and fails the test.
    /// </summary>
    private static bool IsReadable(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks the four known keys at once. A null expectation turns into the marker default, so
    /// null for the current mission demands -99 and a real 0 could not pass for a missing value.
    /// </summary>
    private static void AssertValues(IPreferenceStore store, string? music, string? sound, int? current, int? max)
    {
        Assert.Equal(music ?? TextDefault, store.GetString("MUSIC_ON", TextDefault));
        Assert.Equal(sound ?? TextDefault, store.GetString("SOUND_ON", TextDefault));
        Assert.Equal(current ?? NumberDefault, store.GetInt("CURRENT_MISSION", NumberDefault));
        Assert.Equal(max ?? NumberDefault, store.GetInt("MAX_MISSION", NumberDefault));
    }
}
