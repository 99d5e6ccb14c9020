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
}
