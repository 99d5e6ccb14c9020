namespace Unbroken.Platform;

/// <summary>The headless stand-in for the system share sheet: it keeps every request and reports
/// each as handed over.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<SharedItem> _shared = [];

    /// <summary>The requests so far, in order.</summary>
    public IReadOnlyList<SharedItem> Shared => _shared;

    /// <inheritdoc />
    public bool Share(byte[] png, string text)
    {
        ArgumentNullException.ThrowIfNull(png);
        _shared.Add(new SharedItem(png, text));
        return true;
    }
}

/// <summary>One share request: the PNG bytes and the message.</summary>
public sealed record SharedItem(byte[] Png, string Text);
