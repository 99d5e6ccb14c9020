namespace Unbroken.Platform;

/// <summary>The headless stand-in for opening web addresses: it only keeps them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <inheritdoc />
    public void Open(string url) => _opened.Add(url);
}
