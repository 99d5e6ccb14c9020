using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Reads the frame drawn so far. Raylib batches its drawing, so the batch is flushed first; the
/// read must come before the frame is presented, because after the swap the back buffer is
/// undefined. The engine's end-of-frame phase, where captures are asked for, is such a point.
/// </summary>
internal sealed class RaylibScreenCapture : IScreenCapture
{
    /// <summary>True between the drawing of a frame and its presentation.</summary>
    public bool FrameReady { get; set; }

    /// <summary>
    /// Draws the frame now when the window had left it undrawn (nothing had changed), so a
    /// capture always reads this frame's picture.
    /// </summary>
    public Action? DrawNow { get; set; }

    public unsafe RgbImage Capture(int x, int y, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!FrameReady)
        {
            DrawNow?.Invoke();
        }

        if (!FrameReady)
        {
            Log.Warning("Desktop -> a screen capture was asked for outside the end of a frame; it may not show the finished picture");
        }

        Rlgl.DrawRenderBatchActive();
        Image screen = Raylib.LoadImageFromScreen();
        try
        {
            var result = new RgbImage(width, height);
            if (screen.Format != PixelFormat.UncompressedR8G8B8A8 || screen.Data == null)
            {
                return result;
            }

            // Pixels outside the screen stay black rather than failing the capture.
            byte* src = (byte*)screen.Data;
            byte[] dst = result.Pixels;
            for (int row = 0; row < height; row++)
            {
                int sy = y + row;
                if (sy < 0 || sy >= screen.Height)
                {
                    continue;
                }

                for (int col = 0; col < width; col++)
                {
                    int sx = x + col;
                    if (sx < 0 || sx >= screen.Width)
                    {
                        continue;
                    }

                    byte* p = src + ((long)sy * screen.Width + sx) * 4;
                    int d = (row * width + col) * 3;
                    dst[d] = p[0];
                    dst[d + 1] = p[1];
                    dst[d + 2] = p[2];
                }
            }

            return result;
        }
        finally
        {
            Raylib.UnloadImage(screen);
        }
    }
}
