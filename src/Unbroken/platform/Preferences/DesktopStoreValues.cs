using System.Text.Json.Nodes;

namespace Unbroken.Platform;

/// <summary>
/// Typed reads and writes over an <see cref="IDesktopStore"/>. A value of the wrong kind reads
/// as the default, so a hand-edited file never stops the game; the next write replaces it.
/// </summary>
public static class DesktopStoreValues
{
    /// <summary>The switch held for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(this IDesktopStore store, string key, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetSwitch(key) ?? defaultValue;
    }

    /// <summary>Keeps a switch.</summary>
    public static void SetBool(this IDesktopStore store, string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Set(key, JsonValue.Create(value));
    }

    /// <summary>The whole number held for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(this IDesktopStore store, string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Get(key) is JsonValue value && value.TryGetValue(out int number) ? number : defaultValue;
    }

    /// <summary>The texts of the list held for <paramref name="key"/> (entries that are not texts are skipped); empty when none.</summary>
    public static List<string> GetStrings(this IDesktopStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        var texts = new List<string>();
        if (store.Get(key) is JsonArray array)
        {
            foreach (JsonNode? item in array)
            {
                if (item is JsonValue value && value.TryGetValue(out string? text))
                {
                    texts.Add(text);
                }
            }
        }

        return texts;
    }

    /// <summary>Keeps a list of texts.</summary>
    public static void SetStrings(this IDesktopStore store, string key, IEnumerable<string> values)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(values);
        var array = new JsonArray();
        foreach (string text in values)
        {
            array.Add((JsonNode)JsonValue.Create(text));
        }

        store.Set(key, array);
    }
}
