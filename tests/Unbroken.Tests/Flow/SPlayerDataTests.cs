/*
 * Checks how the player data loads from a preference store, what it writes back and which events
 * it fires. Configure hands over the store, the first read of Instance loads from it, and Forget
 * drops both so that a test can start again. The switches for music and sound are written and
 * announced only when they change, while mission numbers are written on each assignment without an
 * event. Bad stored values are replaced in memory and logged as warnings, but the store keeps
 * them. An in-memory store that counts writes and a list of received events make these rules
 * visible.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using static Unbroken.Flow.SEventManager;

namespace Unbroken.Tests.Flow;

public sealed class SPlayerDataTests : IDisposable
{
    private readonly MemoryLogSink _log;
    /// <summary>
    /// Its write count includes the values a test stores itself, so expected counts must allow for
    /// those.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<EVENT> _events = [];

    // The player data and the bus of a context of their own, so these run beside other tests' games.
    private readonly GameContext _context = GameContext.Enter();

    public SPlayerDataTests()
    {
        // The bus is reset before the two registrations below, as a reset afterwards would remove
        // them. Forgetting the data lets each test configure its own store.
        SEventManager.ResetForTests();
        SPlayerData.Forget();
        _log = Log.Capture();
        RegisterEvent(EVENT.MUSIC_ON_OFF_UPDATE, OnEvent);
        RegisterEvent(EVENT.SOUND_ON_OFF_UPDATE, OnEvent);
    }

    public void Dispose()
    {
        _log.Dispose();
        SPlayerData.Forget();
        SEventManager.ResetForTests();
        _context.Dispose();
    }

    [Fact]
    public void FirstStartWithAnEmptyStoreHasDefaultsAndWritesNothing()
    {
        SPlayerData.Configure(_store);

        SPlayerData data = SPlayerData.Instance;

        Assert.True(data.isMusicOn);
        Assert.True(data.isSoundOn);
        Assert.Equal(1, data.currentMission);
        Assert.Equal(1, data.maxMission);
        // Loading happens once; later reads return the same object.
        Assert.Same(data, SPlayerData.Instance);
        Assert.Equal(0, _store.WriteCount);
        Assert.Empty(_events);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void SwitchWritesOnlyOnChangeAndAnnouncesIt()
    {
        SPlayerData.Configure(_store);
        SPlayerData data = SPlayerData.Instance;

        // Both switches are already on, so these assignments change nothing and must neither write
        // nor announce.
        data.isMusicOn = true;
        data.isSoundOn = true;
        Assert.Equal(0, _store.WriteCount);
        Assert.Empty(_events);

        data.isMusicOn = false;
        Assert.False(data.isMusicOn);
        Assert.Equal("False", _store.GetString(SPlayerData.DATA_KEY_MUSIC_ON, ""));
        Assert.Equal([EVENT.MUSIC_ON_OFF_UPDATE], _events);

        data.isSoundOn = false;
        // The repeat is no change. Music off, sound off and music on make the three writes and
        // three events expected below.
        data.isSoundOn = false;
        data.isMusicOn = true;
        Assert.Equal("False", _store.GetString(SPlayerData.DATA_KEY_SOUND_ON, ""));
        Assert.Equal("True", _store.GetString(SPlayerData.DATA_KEY_MUSIC_ON, ""));
        Assert.Equal([EVENT.MUSIC_ON_OFF_UPDATE, EVENT.SOUND_ON_OFF_UPDATE, EVENT.MUSIC_ON_OFF_UPDATE], _events);
        Assert.Equal(3, _store.WriteCount);
    }

    [Fact]
    public void MissionNumbersAreWrittenEveryTimeWithoutEvents()
    {
        SPlayerData.Configure(_store);
        SPlayerData data = SPlayerData.Instance;

        // Assigns the value it already has and still expects a write, unlike the switches.
        data.currentMission = 1;
        Assert.Equal(1, _store.WriteCount);
        Assert.Equal(1, _store.GetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, 0));

        data.maxMission = 1;
        data.maxMission = 1;
        data.currentMission = 12;
        // Two writes to the current mission and two to the highest one, repeated values included.
        Assert.Equal(4, _store.WriteCount);
        Assert.Equal(12, data.currentMission);
        Assert.Equal(12, _store.GetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, 0));
        Assert.Equal(1, _store.GetInt(SPlayerData.DATA_KEY_MAX_MISSION, 0));
        Assert.Empty(_events);
    }

    /// <summary>
    /// Columns are the stored text, the resulting switch and whether a warning is logged. " FALSE "
    /// is trimmed and read as off without a warning; "Fals" matches neither word, so the switch is
    /// on and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("True", true, false)]
    [InlineData("False", false, false)]
    [InlineData("true", true, false)]
    [InlineData(" FALSE ", false, false)]
    [InlineData("\tfAlSe\r\n", false, false)]
    [InlineData("  tRUE", true, false)]
    [InlineData("yes", true, true)]
    [InlineData("0", true, true)]
    [InlineData("", true, true)]
    [InlineData("Fals", true, true)]
    public void SwitchTextIsReadIgnoringCaseAndSpacesAndAnythingElseIsOn(string stored, bool expected, bool warned)
    {
        _store.SetString(SPlayerData.DATA_KEY_MUSIC_ON, stored);
        // Both switches get the same text, so one row covers both and a bad text gives two
        // warnings.
        _store.SetString(SPlayerData.DATA_KEY_SOUND_ON, stored);
        SPlayerData.Configure(_store);

        SPlayerData data = SPlayerData.Instance;

        Assert.Equal(expected, data.isMusicOn);
        Assert.Equal(expected, data.isSoundOn);
        Assert.Equal(warned ? 2 : 0, _log.Warnings.Count);
        // These are the two writes of the set-up: loading does not replace a bad text with a
        // corrected one.
        Assert.Equal(2, _store.WriteCount);
        Assert.Equal(stored, _store.GetString(SPlayerData.DATA_KEY_MUSIC_ON, "?"));
        Assert.Empty(_events);
    }

    /// <summary>
    /// Columns are stored current, stored max, loaded current, loaded max and warnings. Values are
    /// held to 1 to 80, and max is at least current: 10 and 3 load as 10 and 10 with one warning,
    /// while 81 and 81 load as 80 and 80 with two.
    /// </summary>
    [Theory]
    [InlineData(25, 30, 25, 30, 0)]
    [InlineData(80, 80, 80, 80, 0)]
    [InlineData(0, 5, 1, 5, 1)]
    [InlineData(-3, -3, 1, 1, 2)]
    [InlineData(81, 81, 80, 80, 2)]
    [InlineData(int.MaxValue, int.MinValue, 80, 80, 2)]
    [InlineData(10, 3, 10, 10, 1)]
    [InlineData(10, 200, 10, 80, 1)]
    [InlineData(1, 0, 1, 1, 1)]
    public void StoredMissionNumbersAreBroughtIntoRangeWithoutWriting(
        int storedCurrent, int storedMax, int current, int max, int warnings)
    {
        _store.SetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, storedCurrent);
        _store.SetInt(SPlayerData.DATA_KEY_MAX_MISSION, storedMax);
        SPlayerData.Configure(_store);

        SPlayerData data = SPlayerData.Instance;

        Assert.Equal(current, data.currentMission);
        Assert.Equal(max, data.maxMission);
        Assert.Equal(warnings, _log.Warnings.Count);
        Assert.Equal(2, _store.WriteCount);
        // The store still holds the number as it was saved, even when it is out of range.
        Assert.Equal(storedCurrent, _store.GetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, 0));
    }

    [Fact]
    public void MissingMaxMissionFollowsAStoredCurrentMission()
    {
        // Only the current mission is stored. The missing maximum becomes 7 rather than the
        // default 1, and so never falls below the current mission.
        _store.SetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, 7);
        SPlayerData.Configure(_store);

        Assert.Equal(7, SPlayerData.Instance.maxMission);
    }

    [Fact]
    public void RestartAfterAPassResumesAtTheNextMission()
    {
        using var folder = new Unbroken.Tests.Services.TempFolder();
        string path = folder.File("prefs.json");
        var first = new JsonFilePreferenceStore(path);
        first.SetInt(SPlayerData.DATA_KEY_CURRENT_MISSION, 3);
        first.SetInt(SPlayerData.DATA_KEY_MAX_MISSION, 3);
        SPlayerData.Configure(first);

        // What the game flow does on passing mission 3.
        SPlayerData.Instance.currentMission = 4;
        SPlayerData.Instance.maxMission = 4;
        SPlayerData.Instance.isSoundOn = false;

        // Stands in for quitting the game. The new store object reads the file afresh, so the
        // values checked below must have reached the disk.
        SPlayerData.Forget();
        SPlayerData.Configure(new JsonFilePreferenceStore(path));
        SPlayerData restarted = SPlayerData.Instance;

        Assert.Equal(4, restarted.currentMission);
        Assert.Equal(4, restarted.maxMission);
        Assert.False(restarted.isSoundOn);
        // Music was never written to this file, so its default applies.
        Assert.True(restarted.isMusicOn);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void DamagedFileStillLoadsWithDefaultsForTheDamage()
    {
        using var folder = new Unbroken.Tests.Services.TempFolder();
        string path = folder.File("prefs.json");
        // The text breaks off after the SOUND_ON key. Complete entries before the break are still
        // used, "seven" is no number and gives mission 1, and sound falls back to on.
        File.WriteAllText(path, "{\"MUSIC_ON\": \"False\", \"CURRENT_MISSION\": \"seven\", \"MAX_MISSION\": 9, \"SOUND_ON\": ");
        SPlayerData.Configure(new JsonFilePreferenceStore(path));

        SPlayerData data = SPlayerData.Instance;

        Assert.False(data.isMusicOn);
        Assert.True(data.isSoundOn);
        Assert.Equal(1, data.currentMission);
        Assert.Equal(9, data.maxMission);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void ConfiguringAfterLoadingIsRefused()
    {
        SPlayerData.Configure(_store);
        // Reading Instance is what loads the data; from then on a different store is refused, as
        // the loaded values would not belong to it.
        _ = SPlayerData.Instance;

        Assert.Throws<InvalidOperationException>(() => SPlayerData.Configure(new MemoryPreferenceStore()));
    }

    [Fact]
    public void WithoutAConfiguredStoreTheGameRunsInMemoryAndSaysSo()
    {
        // No store was configured in this test, so this read falls back to memory and logs the one
        // warning.
        SPlayerData data = SPlayerData.Instance;
        data.currentMission = 5;

        Assert.Equal(5, data.currentMission);
        Assert.Single(_log.Warnings);
    }

    private void OnEvent(EVENT ev, List<object> args)
    {
        // Throws before the event is recorded if arguments arrive. The bus catches and logs
        // handler exceptions, so a test would notice through the missing entry in the list.
        Assert.Empty(args);
        _events.Add(ev);
    }
}
