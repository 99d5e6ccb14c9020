namespace Unbroken.Platform;

/// <summary>The operating system's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers a PNG picture and a text for sharing; true when the request was handed over.</summary>
    bool Share(byte[] png, string text);

    /// <summary>
    /// Offers a captured picture and a text; the share sheet encodes the picture as PNG. Unless a
    /// share sheet does better, it is encoded at once and offered as <see cref="Share(byte[], string)"/>;
    /// one whose work can wait may encode it away from the frame loop, as encoding a whole screen
    /// takes a noticeable moment. The caller must not change the image afterwards.
    /// </summary>
    bool Share(RgbImage image, string text)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Share(image.EncodePng(), text);
    }
}
