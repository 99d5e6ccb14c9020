using System.Text.Json.Nodes;

namespace Unbroken.Platform;

/// <summary>
/// The desktop's own settings (desktop.json beside prefs.json): one JSON object whose keys each
/// feature owns ("window", "tipsSeen", "groupMarks", ...). Values are any JSON; the typed helpers
/// of <see cref="DesktopStoreValues"/> cover the usual kinds. Every set is kept at once; keys the
/// running game does not know are kept as they were.
/// </summary>
public interface IDesktopStore
{
    /// <summary>A copy of the value of <paramref name="key"/>, or null when it has none.</summary>
    JsonNode? Get(string key);

    /// <summary>
    /// The switch held for <paramref name="key"/> (true or false), or null when it holds none
    /// or another kind of value. Asked on presses and lifts: a store answers without a copy.
    /// </summary>
    bool? GetSwitch(string key) => SwitchOf(Get(key));

    /// <summary>What <see cref="GetSwitch"/> answers for <paramref name="node"/>.</summary>
    protected static bool? SwitchOf(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
            ? value.GetValue<bool>()
            : null;

    /// <summary>Sets <paramref name="key"/> to a copy of <paramref name="value"/> (null removes the key) and keeps it.</summary>
    void Set(string key, JsonNode? value);

    /// <summary>Waits, at most <paramref name="timeout"/>, until every set is on the disk: true when it is.</summary>
    bool WaitUntilSaved(TimeSpan timeout) => true;
}
