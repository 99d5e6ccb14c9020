namespace Unbroken.Platform;

/// <summary>
/// A stored preference: either a text or an integer, without boxing. A value read from the file
/// keeps the bytes it was written with, so it is written back exactly as it came.
/// </summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(string? text, int number, byte[]? raw)
    {
        Text = text;
        Number = number;
        Raw = raw;
    }

    /// <summary>The text, or null when the value is an integer.</summary>
    public string? Text { get; }

    public int Number { get; }

    public bool IsText => Text is not null;

    /// <summary>The JSON the value was read as (a quoted text or a number), or null for a value set by the game.</summary>
    public byte[]? Raw { get; }

    public static PreferenceValue FromText(string text) => new(text, 0, null);

    public static PreferenceValue FromNumber(int number) => new(null, number, null);

    public PreferenceValue WithRaw(byte[] raw) => new(Text, Number, raw);

    /// <summary>
    /// The value as an integer: the number, or a text that spells one ("40", " 40.0 "); false
    /// for any other text.
    /// </summary>
    public bool TryGetNumber(out int number)
    {
        if (!IsText)
        {
            number = Number;
            return true;
        }

        return PreferenceFileFormat.TryReadWholeNumber(Text.AsSpan().Trim(), out number);
    }
}
