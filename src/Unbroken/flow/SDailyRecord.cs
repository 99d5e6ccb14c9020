using System.Globalization;
using System.Text.Json.Nodes;
using Unbroken.Platform;
using Unbroken.Solver.Daily;

namespace Unbroken.Flow;

/// <summary>
/// The days whose mission the player has passed, kept in a file of their own (daily.json beside
/// the preferences, written the way desktop.json is) as <c>{"passed": ["2027-01-04", ...]}</c>.
/// Words in the list that are no date are kept as they stand, so a newer game's entries survive.
/// </summary>
public static class SDailyRecord
{
    // The record of the days played, one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SDailyRecordState> _stateSlot = new();

    private static SDailyRecordState S => _stateSlot.GetOrCreate(static () => new SDailyRecordState());

    /// <summary>The file's name, beside prefs.json.</summary>
    public const string FileName = "daily.json";

    public const string PassedKey = "passed";

    private static IDesktopStore _store
    {
        get => S.Store;
        set => S.Store = value;
    }
    private static List<string>? _words
    {
        get => S.Words;
        set => S.Words = value;
    }
    private static HashSet<int>? _days
    {
        get => S.Days;
        set => S.Days = value;
    }

    /// <summary>Keeps the record in <paramref name="store"/> from now on (the game starts on one in memory).</summary>
    public static void Configure(IDesktopStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!ReferenceEquals(store, _store) && _store is IDisposable done)
        {
            done.Dispose();
        }

        _store = store;
        _words = null;
        _days = null;
    }

    /// <summary>Waits at most <paramref name="timeout"/> for the last pass recorded to reach the disk.</summary>
    public static bool WaitUntilSaved(TimeSpan timeout) => _store.WaitUntilSaved(timeout);

    public static bool IsPassed(DateOnly date) => Days().Contains(date.DayNumber);

    /// <summary>Records <paramref name="date"/> as passed, at once.</summary>
    public static void MarkPassed(DateOnly date)
    {
        if (!Days().Add(date.DayNumber))
        {
            return;
        }

        _words!.Add(DailyMission.DateText(date));
        var list = new JsonArray();
        foreach (string word in _words)
        {
            list.Add((JsonNode)JsonValue.Create(word));
        }

        _store.Set(PassedKey, list);
    }

    /// <summary>
    /// The days in a row passed up to <paramref name="date"/>: ending on it once it is passed,
    /// else ending the day before (the run that passing it would carry on).
    /// </summary>
    public static int Streak(DateOnly date)
    {
        HashSet<int> days = Days();
        int day = days.Contains(date.DayNumber) ? date.DayNumber : date.DayNumber - 1;
        int streak = 0;
        while (days.Contains(day - streak))
        {
            streak++;
        }

        return streak;
    }

    private static HashSet<int> Days()
    {
        if (_days is not null)
        {
            return _days;
        }

        _words = [];
        _days = [];
        if (_store.Get(PassedKey) is JsonArray list)
        {
            foreach (JsonNode? node in list)
            {
                if (node is JsonValue value && value.TryGetValue(out string? word))
                {
                    _words.Add(word);
                    if (DateOnly.TryParseExact(word, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date))
                    {
                        _days.Add(date.DayNumber);
                    }
                }
            }
        }
        else if (_store.Get(PassedKey) is not null)
        {
            Log.Warning("SDailyRecord -> the days passed are not a list; they start afresh");
        }

        return _days;
    }

    private sealed class SDailyRecordState
    {
        public IDesktopStore Store = new MemoryDesktopStore();
        public List<string>? Words;
        public HashSet<int>? Days;
    }
}
