namespace Unbroken.Platform;

/// <summary>Reads what has been drawn on the screen so far in this frame. Call it from an
/// end-of-frame routine, when the frame holds the finished picture.</summary>
public interface IScreenCapture
{
    /// <summary>The pixels of a screen rectangle (pixels, y down) as a 24-bit RGB image.</summary>
    RgbImage Capture(int x, int y, int width, int height);
}
