using System.Diagnostics.CodeAnalysis;
using Unbroken.Platform;

namespace Unbroken.Data;

/// <summary>
/// One table of the catalogue, by mission key ("Mission_12"). It is filled once at start and the
/// game never writes it. A test may put a board of its own in the place of a mission; inside a
/// game context (see <see cref="GameContext"/>) the swap is seen only by that context's game, so
/// games running side by side never see each other's boards.
/// </summary>
public sealed class MissionTable<TValue>
    where TValue : class
{
    private readonly Dictionary<string, TValue> _entries;
    private readonly GameSlot<Dictionary<string, TValue>> _swapped = new(inherited: true);

    public MissionTable(int capacity)
    {
        _entries = new Dictionary<string, TValue>(capacity, StringComparer.Ordinal);
    }

    /// <summary>How many missions the table holds.</summary>
    public int Count => _entries.Count;

    /// <summary>The entry of a mission; setting one swaps it in for the current game context (for the process, outside any).</summary>
    public TValue this[string key]
    {
        get => TryGetValue(key, out TValue? value) ? value : throw new KeyNotFoundException("no mission " + key);
        set
        {
            if (GameContext.Current.IsProcessContext)
            {
                _entries[key] = value;
            }
            else
            {
                _swapped.GetOrCreate(static () => new Dictionary<string, TValue>(StringComparer.Ordinal))[key] = value;
            }
        }
    }

    /// <summary>The keys of the catalogue's missions, in the order they were read.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_swapped.Value is { } swapped && swapped.TryGetValue(key, out value))
        {
            return true;
        }

        return _entries.TryGetValue(key, out value);
    }

    internal void Add(string key, TValue value) => _entries.Add(key, value);
}
