namespace Unbroken.Platform;

/// <summary>
/// A preference store that lives only as long as the process: the headless host and tests use it
/// so that nothing on disk is touched.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>How many writes have been made; tests use it to prove that nothing was written.</summary>
    public int WriteCount { get; private set; }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PreferenceValue value) && value.IsText ? value.Text! : defaultValue;
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = PreferenceValue.FromText(value);
        WriteCount++;
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PreferenceValue value) && !value.IsText ? value.Number : defaultValue;
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = PreferenceValue.FromNumber(value);
        WriteCount++;
    }
}
