using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// Copies a picture kept in a render target onto the window as the graphics driver copies
/// pixels, without drawing a textured quad over the whole screen: on a software renderer that
/// quad is most of a frame that only redraws a little over a still picture. OpenGL 3's
/// framebuffer blit, taken from the system's OpenGL library (raylib binds it without its
/// arguments); where it cannot be had or the driver refuses it, the caller draws the quad.
/// </summary>
internal static unsafe class FramebufferCopy
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, uint, void> BindFramebuffer;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    private static readonly delegate* unmanaged<int> GetError;
    private static bool _refused;
    private static bool _checked;

    static FramebufferCopy()
    {
        // Exported as they are on Linux and macOS; Windows' library has only OpenGL 1.1's calls.
        string name = OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (OperatingSystem.IsWindows() || !NativeLibrary.TryLoad(name, out nint gl)
            || !NativeLibrary.TryGetExport(gl, "glBindFramebuffer", out nint bind)
            || !NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out nint blit)
            || !NativeLibrary.TryGetExport(gl, "glGetError", out nint error))
        {
            _refused = true;
            return;
        }

        BindFramebuffer = (delegate* unmanaged<int, uint, void>)bind;
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        GetError = (delegate* unmanaged<int>)error;
    }

    /// <summary>
    /// Copies the <paramref name="width"/> by <paramref name="height"/> pixels of a render
    /// target's framebuffer onto the window's, row for row (both keep their first row at the
    /// bottom). Call with raylib's batch drawn. False, having copied nothing, where the copy
    /// cannot be made; the first copy is checked, and a refused one is not tried again.
    /// </summary>
    public static bool TryCopy(uint framebuffer, int width, int height)
    {
        if (_refused)
        {
            return false;
        }

        if (!_checked)
        {
            // Errors left over from earlier calls are not this one's.
            for (int i = 0; i < 16 && GetError() != 0; i++)
            {
            }
        }

        BindFramebuffer(ReadFramebuffer, framebuffer);
        BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        BindFramebuffer(Framebuffer, 0);
        if (!_checked)
        {
            _checked = true;

            // A window with samples of its own (multisampling) takes no blit: the quad it is.
            _refused = GetError() != 0;
        }

        return !_refused;
    }
}
