/*
 * Opens a JSON settings store on a file in a temporary folder, reads and changes values through
 * it, then checks the file, a second store opened on the same path, and the warnings logged on the
 * way. Two rules run through the tests: a file that cannot be used gives defaults instead of an
 * exception, and a change to one key keeps the others that could be read. The setters write to
 * disk at once, so no call to save comes between a change and the check of the file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class JsonFileDesktopStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder and captured log
    /// start empty and warning counts do not add up across cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = Log.Capture();

    /// <summary>
    /// Uses the store's own file name, so that a store opened with Beside in this folder lands on
    /// the same path.
    /// </summary>
    private string StorePath => _folder.File(JsonFileDesktopStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The rows cover an empty or blank file, JSON that is cut short or misspelt, valid JSON whose
    /// root is not an object, a second value after the first, and bytes that are not text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{\"groupMarks\": true")]
    [InlineData("{\"groupMarks\": tru}")]
    [InlineData("[true]")]
    [InlineData("\"groupMarks\"")]
    [InlineData("null")]
    [InlineData("{\"groupMarks\": true} {}")]
    [InlineData("\u00ff\u00fe\u0000")]
    public void ADamagedFileGivesTheDefaultsOneWarningAndIsWholeAfterTheNextWrite(string content)
    {
        // Encoding the last row as UTF-8 would turn U+00FF into two bytes, so its three bytes are
        // written raw: a UTF-16 little-endian mark, then half a character.
        File.WriteAllBytes(StorePath, content == "\u00ff\u00fe\u0000" ? [0xff, 0xfe, 0x00] : Encoding.UTF8.GetBytes(content));

        var store = new JsonFileDesktopStore(StorePath);

        // Some rows hold "groupMarks": true before the damage; reading false shows that nothing is
        // salvaged from them.
        Assert.True(store.GetBool("groupMarks", false) == false);
        Assert.Single(_log.Warnings);
        Assert.Contains(StorePath, _log.Warnings[0]);

        store.SetStrings("tipsSeen", ["Arrow"]);
        JsonObject written = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(StorePath)));
        Assert.Equal("[\"Arrow\"]", written["tipsSeen"]!.ToJsonString());
        Assert.Equal(["Arrow"], new JsonFileDesktopStore(StorePath).GetStrings("tipsSeen"));
    }

    /// <summary>The encoding, then a file in which every key is written twice, at the top and inside the window's value.</summary>
    public static TheoryData<string, string> TwiceWritten => new()
    {
        { "utf-8", "{\"groupMarks\": false, \"window\": {\"width\": 1, \"width\": 900}, \"groupMarks\": true}" },
        { "utf-8 with a mark", "{\"groupMarks\": false, \"window\": {\"width\": 900}, \"groupMarks\": true}" },
        { "utf-16", "{\"groupMarks\": true, \"window\": {\"width\": 900}}" },
        { "utf-16 big-endian without a mark", "{\"window\": {\"width\": 2}, \"groupMarks\": true, \"window\": {\"width\": 900}}" },
    };

    /// <summary>
    /// JsonObject cannot hold one name twice, so repeats must be settled while reading. In the
    /// first row the window's width is 1 and then 900, and 900 wins. The plain utf-16 row repeats
    /// no key and checks the encoding alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(TwiceWritten))]
    public void AKeyWrittenTwiceTakesItsLastValueAndAMarkOrUtf16IsRead(string encoding, string content)
    {
        File.WriteAllBytes(StorePath, JsonFilePreferenceStoreTests.Encode(encoding, content));

        var store = new JsonFileDesktopStore(StorePath);

        Assert.True(store.GetBool("groupMarks", false));
        Assert.Equal(900, (int)store.Get("window")!["width"]!);
        Assert.Empty(_log.Warnings);

        // Changing another key rewrites the file, and the window must come through that with its
        // value.
        store.SetBool("keepLine", true);
        var reopened = new JsonFileDesktopStore(StorePath);
        Assert.Equal(900, (int)reopened.Get("window")!["width"]!);
        Assert.True(reopened.GetBool("keepLine", false));
    }

    [Fact]
    public void KeysItDoesNotKnowAreWrittenBackAsTheyCame()
    {
        // Text that a default serializer would change: it escapes the angle brackets and the
        // accented letter and drops the spaces. The ordinal search below also needs 2.50 to keep
        // its last zero.
        const string foreign = "{\"note\": \"<b>caf\u00e9</b> \U0001F600\", \"deep\": [1, 2.50, {\"k\": null}]}";
        File.WriteAllText(StorePath, "{\"fromANewerGame\": " + foreign + "}", new UTF8Encoding(false));
        var store = new JsonFileDesktopStore(StorePath);

        store.SetBool("groupMarks", true);

        Assert.Contains(foreign, File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsWithoutAWarning()
    {
        var store = new JsonFileDesktopStore(StorePath);

        Assert.True(store.GetBool("groupMarks", true));
        Assert.Empty(store.GetStrings("tipsSeen"));
        Assert.Null(store.Get("window"));
        Assert.Empty(_log.Warnings);
        // Reading alone must not create the file.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void KeysItDoesNotKnowAreKeptWhenTheFileIsRewritten()
    {
        // A comment and a trailing comma are accepted on reading. The strict parse further down
        // refuses both, so the rewritten file must have neither.
        File.WriteAllText(StorePath, """
            {
              // a later version's settings
              "future": {"nested": [1, 2, {"deep": "yes"}]},
              "groupMarks": false,
            }
            """);

        var store = new JsonFileDesktopStore(StorePath);
        store.SetBool("groupMarks", true);

        JsonObject written = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(StorePath)));
        Assert.Equal("{\"nested\":[1,2,{\"deep\":\"yes\"}]}", written["future"]!.ToJsonString());
        Assert.True(written["groupMarks"]!.GetValue<bool>());
        Assert.Empty(_log.Warnings);
        // No temporary file may be left beside the store after a write.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void ValuesOfTheWrongKindReadAsTheDefaults()
    {
        File.WriteAllText(StorePath, "{\"groupMarks\": \"yes\", \"tipsSeen\": [\"Arrow\", 3, null, \"Key\"], \"count\": 1.5}");

        var store = new JsonFileDesktopStore(StorePath);

        // The fallback is true, so a "yes" taken for false would show. In the list the wrong items
        // are skipped and the strings kept, and 1.5 is not rounded to an integer but gives the
        // fallback 7.
        Assert.True(store.GetBool("groupMarks", true));
        Assert.Equal(["Arrow", "Key"], store.GetStrings("tipsSeen"));
        Assert.Equal(7, store.GetInt("count", 7));
    }

    [Fact]
    public void ItLivesBesideThePreferenceFileAndValuesReadBackAreCopies()
    {
        string prefs = _folder.File("custom-prefs.json");

        // Beside takes just the folder from this path; the preference file itself is never created
        // here.
        var store = JsonFileDesktopStore.Beside(prefs);
        store.Set("window", new JsonObject { ["width"] = 800 });
        JsonNode copy = store.Get("window")!;
        copy["width"] = 1;

        Assert.Equal(StorePath, store.Path);
        // A second store reads the file and finds the 800 given to Set, not the 1 put into the
        // copy.
        Assert.Equal(800, JsonFileDesktopStore.Beside(prefs).Get("window")!["width"]!.GetValue<int>());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsTheValuesForTheRunWithOneWarning()
    {
        // A regular file stands where the folder should be, so the write fails whatever rights the
        // user has.
        string blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new JsonFileDesktopStore(Path.Combine(blocked, JsonFileDesktopStore.FileName));

        store.SetBool("groupMarks", true);
        store.SetBool("groupMarks", false);

        // The fallback is true, so false can come only from the second change, held in memory
        // after both writes failed.
        Assert.False(store.GetBool("groupMarks", true));
        Assert.False(store.IsSaved);
        Assert.Single(_log.Warnings);
    }
}
