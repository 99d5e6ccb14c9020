namespace Unbroken.Platform;

/// <summary>A stored preference: either a text or an integer, without boxing.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(string? text, int number)
    {
        Text = text;
        Number = number;
    }

    /// <summary>The text, or null when the value is an integer.</summary>
    public string? Text { get; }

    public int Number { get; }

    public bool IsText => Text is not null;

    public static PreferenceValue FromText(string text) => new(text, 0);

    public static PreferenceValue FromNumber(int number) => new(null, number);
}
