namespace Unbroken.Platform;

/// <summary>The operating system's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers a PNG picture and a text for sharing; true when the request was handed over.</summary>
    bool Share(byte[] png, string text);
}
