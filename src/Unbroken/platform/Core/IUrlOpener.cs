namespace Unbroken.Platform;

/// <summary>Opens a web address with the system's handler, without blocking the frame loop.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open <paramref name="url"/>.</summary>
    void Open(string url);
}
