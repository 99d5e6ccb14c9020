using Unbroken.Data;
using Unbroken.Platform;

namespace Unbroken.Flow;

/// <summary>
/// The four values that outlive a run: the music and sound switches, the mission to play and the
/// furthest mission reached. Loaded once from the preference store on first use, held in memory,
/// and written back at once on every change; the two switches announce their changes on the
/// event bus.
/// </summary>
/// <remarks>
/// The host hands over its store with <see cref="Configure"/> before anything touches
/// <see cref="Instance"/>. Loading never writes, but it does mend what a damaged store could
/// hold: a mission outside 1 to the last mission is brought into range, a furthest mission
/// below the current one is raised to it, and a switch text other than "True" or "False"
/// (in any letter case, with any surrounding white space) counts as on. Every mended value is
/// logged as a warning; the store keeps its old text until the value is next written.
/// </remarks>
public sealed class SPlayerData
{
    public const string DATA_KEY_MUSIC_ON = "MUSIC_ON";
    public const string DATA_KEY_SOUND_ON = "SOUND_ON";
    public const string DATA_KEY_CURRENT_MISSION = "CURRENT_MISSION";
    public const string DATA_KEY_MAX_MISSION = "MAX_MISSION";

    private const string TrueText = "True";
    private const string FalseText = "False";
    private const int FirstMission = 1;

    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<IPreferenceStore> _configuredStoreSlot = new();

    private static IPreferenceStore? _configuredStore
    {
        get => _configuredStoreSlot.Value;
        set => _configuredStoreSlot.Value = value;
    }
    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SPlayerData> _instanceSlot = new();

    private static SPlayerData? _instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private readonly IPreferenceStore _store;
    private bool _isMusicOn = true;
    private bool _isSoundOn = true;
    private int _currentMission = FirstMission;
    private int _maxMission = FirstMission;

    private SPlayerData(IPreferenceStore store)
    {
        _store = store;
        Load();
    }

    /// <summary>The single instance, created and loaded on first use.</summary>
    public static SPlayerData Instance => _instance ??= Create();

    /// <summary>Background music is on. Setting a new value stores it and fires MUSIC_ON_OFF_UPDATE.</summary>
    public bool isMusicOn
    {
        get => _isMusicOn;
        set
        {
            if (value == _isMusicOn)
            {
                return;
            }

            _isMusicOn = value;
            _store.SetString(DATA_KEY_MUSIC_ON, value ? TrueText : FalseText);
            SEventManager.FireEvent(SEventManager.EVENT.MUSIC_ON_OFF_UPDATE, SEventManager.EmptyArgs);
        }
    }

    /// <summary>Sound effects are on. Setting a new value stores it and fires SOUND_ON_OFF_UPDATE.</summary>
    public bool isSoundOn
    {
        get => _isSoundOn;
        set
        {
            if (value == _isSoundOn)
            {
                return;
            }

            _isSoundOn = value;
            _store.SetString(DATA_KEY_SOUND_ON, value ? TrueText : FalseText);
            SEventManager.FireEvent(SEventManager.EVENT.SOUND_ON_OFF_UPDATE, SEventManager.EmptyArgs);
        }
    }

    /// <summary>The mission to play; every write is stored, even of the same value.</summary>
    public int currentMission
    {
        get => _currentMission;
        set
        {
            _currentMission = value;
            _store.SetInt(DATA_KEY_CURRENT_MISSION, value);
        }
    }

    /// <summary>The furthest mission reached; every write is stored, even of the same value.</summary>
    public int maxMission
    {
        get => _maxMission;
        set
        {
            _maxMission = value;
            _store.SetInt(DATA_KEY_MAX_MISSION, value);
        }
    }

    /// <summary>
    /// Sets the store the player data lives in. Call it once at start-up, before anything reads
    /// <see cref="Instance"/>; later calls would leave the loaded values and the store apart, so
    /// they are refused.
    /// </summary>
    public static void Configure(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (_instance is not null)
        {
            throw new InvalidOperationException("SPlayerData is already loaded; configure its store before first use.");
        }

        // A second copy of the game that was started earlier must not set progress back.
        store.KeepHighest(DATA_KEY_MAX_MISSION);
        _configuredStore = store;
    }

    /// <summary>
    /// Forgets the instance and the store, so the next game started in this process (each test
    /// starts one) configures its own store and loads its player afresh.
    /// </summary>
    internal static void Forget()
    {
        _instance = null;
        _configuredStore = null;
    }

    private static SPlayerData Create()
    {
        IPreferenceStore? store = _configuredStore;
        if (store is null)
        {
            Log.Warning("SPlayerData -> no preference store was configured; progress is kept for this run only");
            store = new MemoryPreferenceStore();
        }

        return new SPlayerData(store);
    }

    private void Load()
    {
        _isMusicOn = ReadSwitch(DATA_KEY_MUSIC_ON);
        _isSoundOn = ReadSwitch(DATA_KEY_SOUND_ON);

        int lastMission = SSettings.maxMissionNumber;
        int current = _store.GetInt(DATA_KEY_CURRENT_MISSION, FirstMission);
        _currentMission = Math.Clamp(current, FirstMission, lastMission);
        if (_currentMission != current)
        {
            Log.Warning("SPlayerData -> stored " + DATA_KEY_CURRENT_MISSION + " " + current + " is outside 1 to " + lastMission
                + "; playing mission " + _currentMission);
        }

        int max = _store.GetInt(DATA_KEY_MAX_MISSION, FirstMission);
        _maxMission = Math.Clamp(max, _currentMission, lastMission);
        if (_maxMission != max)
        {
            Log.Warning("SPlayerData -> stored " + DATA_KEY_MAX_MISSION + " " + max + " is outside " + _currentMission + " to " + lastMission
                + "; using " + _maxMission);
        }
    }

    /// <summary>
    /// Whether the music switch stored in <paramref name="store"/> is on, read as the player's
    /// data reads it but without a word about an odd value: for a host that gets ready for the
    /// music before the player's data is loaded.
    /// </summary>
    public static bool IsMusicOnIn(IPreferenceStore store) => ParseSwitch(store.GetString(DATA_KEY_MUSIC_ON, TrueText)) ?? true;

    private bool ReadSwitch(string key)
    {
        if (ParseSwitch(_store.GetString(key, TrueText)) is { } on)
        {
            return on;
        }

        Log.Warning("SPlayerData -> stored " + key + " is neither \"True\" nor \"False\"; taking it as on");
        return true;
    }

    // "True" or "False" in any case, spaces aside; null for anything else.
    private static bool? ParseSwitch(string text)
    {
        ReadOnlySpan<char> trimmed = text.AsSpan().Trim();
        if (trimmed.Equals(TrueText, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (trimmed.Equals(FalseText, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return null;
    }
}
