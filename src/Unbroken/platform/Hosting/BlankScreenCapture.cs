namespace Unbroken.Platform;

/// <summary>The headless stand-in for reading the screen: there is nothing drawn, so every capture
/// is a black image of the asked size. It counts the captures so a test can see them happen.</summary>
public sealed class BlankScreenCapture : IScreenCapture
{
    /// <summary>Captures taken so far.</summary>
    public int CaptureCount { get; private set; }

    /// <inheritdoc />
    public RgbImage Capture(int x, int y, int width, int height)
    {
        CaptureCount++;
        return new RgbImage(Math.Max(1, width), Math.Max(1, height));
    }
}
