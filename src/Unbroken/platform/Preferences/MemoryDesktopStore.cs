using System.Text.Json.Nodes;

namespace Unbroken.Platform;

/// <summary>An <see cref="IDesktopStore"/> kept in memory: the headless host's and the tests'.</summary>
public sealed class MemoryDesktopStore : IDesktopStore
{
    private readonly JsonObject _root = [];

    /// <summary>How many times a value was set.</summary>
    public int WriteCount { get; private set; }

    /// <inheritdoc/>
    public JsonNode? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _root[key]?.DeepClone();
    }

    /// <inheritdoc/>
    public bool? GetSwitch(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return IDesktopStore.SwitchOf(_root[key]);
    }

    /// <inheritdoc/>
    public void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
        {
            _root.Remove(key);
        }
        else
        {
            _root[key] = value.DeepClone();
        }

        WriteCount++;
    }
}
