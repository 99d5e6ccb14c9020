using Unbroken.Platform;

// The screenshot belongs with the share routine it serves, but it is one of the game's shared
// helpers, so it is a part of SUtils kept here beside that routine.
namespace Unbroken.Logic;

public static partial class SUtils
{
    /// <summary>File name of the saved screenshot in the persistent data folder.</summary>
    public const string ScreenshotFileName = "screenshot.png";

    /// <summary>
    /// The pixels of <paramref name="rect"/> (screen pixels, y down) as a 24-bit RGB image of
    /// its width and height truncated to whole pixels. With <paramref name="isSavePng"/> the image
    /// is also written as PNG to "screenshot.png" in the persistent data folder, replacing any
    /// earlier one. Call it at the end of a frame, when the screen holds the finished picture.
    /// </summary>
    public static RgbImage CaptureScreenShot(ScreenRect rect, bool isSavePng = false)
    {
        int w = Math.Max(1, (int)rect.Width);
        int h = Math.Max(1, (int)rect.Height);
        Engine? engine = _scene?.Engine;
        IScreenCapture? capture = engine?.Capture;

        // A host that cannot read its screen still gets a picture of the right size (black), so
        // whoever asked goes on as usual.
        RgbImage image = capture is null ? new RgbImage(w, h) : capture.Capture((int)rect.X, (int)rect.Y, w, h);

        if (isSavePng)
        {
            SavePng(image, engine?.Host.DataDirectory ?? string.Empty);
        }

        return image;
    }

    private static void SavePng(RgbImage image, string dataDirectory)
    {
        if (dataDirectory.Length == 0)
        {
            Log.Warning("SUtil.CaptureScreenShot -> no persistent data folder; the screenshot is not saved");
            return;
        }

        string path = Path.Combine(dataDirectory, ScreenshotFileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllBytes(path, image.EncodePng());
            Log.Info("SUtil.CaptureScreenShot -> SavePath: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder must not take the capture down with it.
            Log.Error("SUtil.CaptureScreenShot -> could not save " + path + ": " + ex.Message);
        }
    }
}
