using System.Text;
using System.Text.Json;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.Tests.Services;
using TempFolder = Unbroken.Tests.Desktop.TempFolder;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// Every damaged preference file of the store's table starts the whole game: the board is built
/// and played, the damaged values take their defaults (missions brought into range), the rest
/// are kept, one warning names the file, and the game's next write leaves a whole file.
/// </summary>
public sealed class DamagedPreferencesGameTests
{
    public static TheoryData<string, string?, string?, int?, int?> DamagedFiles => JsonFilePreferenceStoreTests.DamagedFiles;

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheGameStartsOnADamagedFileAndItsNextWriteRepairsIt(string content, string? music, string? sound, int? current, int? max)
    {
        using var context = GameContext.Enter();
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));
        using MemoryLogSink log = Log.Capture();
        string? failure = null;

        var host = new HeadlessHost();
        host.Engine.ErrorReported += message => failure ??= message;
        UnbrokenGame.Populate(host.Engine, new JsonFilePreferenceStore(path));
        host.RunFrames(120);

        Assert.Null(failure);
        Assert.Empty(log.Errors);
        Assert.Equal(GameState.Playing_WaitOperation, SGameManager.Instance.currentState);
        // One warning names the file; a furthest mission left below the current one by the
        // damage is put right by the player data, which says so on its own line.
        Assert.Single(log.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.All(log.Warnings, w => Assert.True(w.Contains(path, StringComparison.Ordinal) || w.StartsWith("SPlayerData -> ", StringComparison.Ordinal), w));

        int expectedCurrent = Math.Clamp(current ?? 1, 1, 80);
        SPlayerData data = SPlayerData.Instance;
        Assert.Equal(music != "False", data.isMusicOn);
        Assert.Equal(sound != "False", data.isSoundOn);
        Assert.Equal(expectedCurrent, data.currentMission);
        Assert.Equal(Math.Clamp(max ?? 1, expectedCurrent, 80), data.maxMission);
        Assert.Equal(expectedCurrent, SGameManager.Instance.currentMission);

        data.isSoundOn = !data.isSoundOn;
        using var repaired = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(data.isSoundOn ? "True" : "False", repaired.RootElement.GetProperty("SOUND_ON").GetString());
    }

    public static TheoryData<string, string> FurthestMissionForty => JsonFilePreferenceStoreTests.FurthestMissionForty;

    /// <summary>Files another editor or a hand wrote, holding the furthest mission 40 in some form: the game starts there and keeps it.</summary>
    [Theory]
    [MemberData(nameof(FurthestMissionForty))]
    public void TheGameKeepsTheFurthestMissionInEveryFormItIsWritten(string encoding, string content)
    {
        using var context = GameContext.Enter();
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllBytes(path, JsonFilePreferenceStoreTests.Encode(encoding, content));
        using MemoryLogSink log = Log.Capture();

        var host = new HeadlessHost();
        UnbrokenGame.Populate(host.Engine, new JsonFilePreferenceStore(path));
        host.RunFrames(60);

        Assert.Empty(log.Warnings);
        Assert.Equal(40, SPlayerData.Instance.maxMission);
        SPlayerData.Instance.isSoundOn = !SPlayerData.Instance.isSoundOn;
        Assert.Equal(40, new JsonFilePreferenceStore(path).GetInt(SPlayerData.DATA_KEY_MAX_MISSION, 1));
    }

    /// <summary>Every desktop setting written twice, the window's too: the game starts and plays with the last of each.</summary>
    [Fact]
    public void TheGameStartsOnDesktopSettingsWithEveryKeyWrittenTwice()
    {
        using var context = GameContext.Enter();
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        File.WriteAllText(temp.File(JsonFileDesktopStore.FileName), """
            {"window": {"x": 1, "x": 2, "width": 900, "height": 600, "width": 1000},
             "tipsSeen": ["Arrow"], "groupMarks": false, "feedback": true, "keepLine": true, "reducedMotion": true,
             "tipsSeen": ["Arrow", "Arrow"], "groupMarks": true, "feedback": false, "keepLine": false, "reducedMotion": false,
             "window": {"width": 1000, "width": 1100, "height": 700}}
            """);
        using MemoryLogSink log = Log.Capture();
        string? failure = null;

        var host = new HeadlessHost();
        host.Engine.ErrorReported += message => failure ??= message;
        host.Engine.DesktopStore = JsonFileDesktopStore.Beside(prefs);
        UnbrokenGame.Populate(host.Engine, new JsonFilePreferenceStore(prefs));
        host.RunFrames(120);

        Assert.Null(failure);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal(GameState.Playing_WaitOperation, SGameManager.Instance.currentState);
        Assert.Equal(1100, (int)host.Engine.DesktopStore.Get("window")!["width"]!);
    }
}
