/*
 * Builds the window icon and checks its format, its 64 by 64 size, a clear corner and a solid
 * middle, freeing the native image in a finally block so that a failed assertion does not leak it.
 */
using Raylib_cs;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Art;

public class WindowIconTests
{
    [Fact]
    public void TheIconIsASmallRgbaImageWithTransparentCorners()
    {
        // Drawn on the CPU, so it needs no window.
        Image icon = AtlasPainter.BuildWindowIcon();
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, icon.Format);
            Assert.Equal(64, icon.Width);
            Assert.Equal(64, icon.Height);
            Assert.Equal(0, Raylib.GetImageColor(icon, 0, 0).A);
            Assert.Equal(255, Raylib.GetImageColor(icon, 32, 32).A);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }
}
