namespace Unbroken.Platform;

/// <summary>
/// The application's key/value store for the few values that outlive a run (audio switches,
/// progress). Texts and 32-bit integers are kept apart: reading a key as the other kind gives the
/// default. Every write is kept at once; callers never flush.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The text held for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Holds <paramref name="value"/> as the text of <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>The integer held for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Holds <paramref name="value"/> as the integer of <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Marks <paramref name="key"/> as a value that only ever grows, such as the furthest point
    /// reached: where several copies of the game share one store, the highest value any of them
    /// wrote is the one kept. Stores that are not shared need do nothing.
    /// </summary>
    void KeepHighest(string key)
    {
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until every write is on the disk: true when it
    /// is. For the end of a run; stores that keep every write at once return true.
    /// </summary>
    bool WaitUntilSaved(TimeSpan timeout) => true;
}
