using System.Runtime.InteropServices;
using System.Text;

namespace Unbroken.Desktop;

/// <summary>
/// Shows part of the back buffer without swapping, where the OpenGL driver draws in software
/// over X and offers GLX_MESA_copy_sub_buffer. A swap there is a copy of the whole frame to the
/// window, however little changed; copying only the changed rectangle costs that rectangle. And
/// with no swap, the back buffer is never handed to the driver: it keeps exactly the last frame
/// drawn, so the next frame need redraw only what changed in it.
/// </summary>
/// <remarks>
/// Only a software renderer is given this: a hardware driver's swap waits for the vertical blank,
/// a sub-buffer copy does not and would tear, and its back buffer is its own business anyway.
/// </remarks>
internal sealed unsafe class SubBufferPresenter
{
    private const uint GlRenderer = 0x1F01;
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    // Set to 1 to keep the window library's swap and the full redraw on every frame (to compare).
    private static readonly bool SwapAlways = Environment.GetEnvironmentVariable("UNBROKEN_SWAP_FRAMES") == "1";

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    private readonly nint _display;
    private readonly nint _drawable;

    private SubBufferPresenter(nint copy, nint display, nint drawable)
    {
        _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>
    /// The presenter for the window whose OpenGL context is current on this thread, or null
    /// where frames are better swapped (a hardware driver, no such extension, no X).
    /// </summary>
    public static SubBufferPresenter? Find()
    {
        if (SwapAlways || !OperatingSystem.IsLinux())
        {
            return null;
        }

        // The window library opens one of these for GLX; whichever it is, it is loaded already.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out nint glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out nint getProc)
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out nint currentDisplay)
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out nint currentDrawable)
            || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out nint queryExtensions))
        {
            return null;
        }

        var proc = (delegate* unmanaged[Cdecl]<byte*, nint>)getProc;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)currentDrawable)();
        if (display == 0 || drawable == 0)
        {
            return null;
        }

        nint getString = Proc(proc, "glGetString");
        if (getString == 0)
        {
            return null;
        }

        string? renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<uint, nint>)getString)(GlRenderer));
        if (!IsSoftware(renderer))
        {
            return null;
        }

        // Every name has an address through a dispatching library, so the extension is asked for
        // by name first. The default screen: the window library opens its window there.
        nint defaultScreen = NativeExport.Find("libX11.so.6", "XDefaultScreen");
        int screen = defaultScreen != 0 ? ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display) : 0;
        string? extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, screen));
        if (!HasExtension(extensions, Extension))
        {
            return null;
        }

        nint copy = Proc(proc, "glXCopySubBufferMESA");
        return copy == 0 ? null : new SubBufferPresenter(copy, display, drawable);
    }

    /// <summary>Whether the renderer OpenGL names draws in software (Mesa's llvmpipe, softpipe or swrast).</summary>
    internal static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether a space-separated extension list names this extension (not merely one that begins with it).</summary>
    internal static bool HasExtension(string? extensions, string name)
    {
        if (extensions is null)
        {
            return false;
        }

        foreach (string part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Copies a rectangle of the back buffer (in screen pixels, y down) to the window. The drawing
    /// so far must be flushed to OpenGL; the copy flushes OpenGL itself.
    /// </summary>
    public void Present(int x, int y, int width, int height, int screenHeight)
    {
        if (width > 0 && height > 0)
        {
            // OpenGL counts rows from the bottom.
            _copy(_display, _drawable, x, screenHeight - (y + height), width, height);
        }
    }

    /// <summary>
    /// For checking, not for play: whether the window shows what the back buffer holds (read
    /// after presenting, when both should be the same picture). Reads the whole window back
    /// from the X server (the X window: OpenGL's drawable is not one); true where it cannot be read.
    /// </summary>
    public bool WindowShows(nint window, Raylib_cs.Image back)
    {
        nint getImage = NativeExport.Find("libX11.so.6", "XGetImage");
        nint destroyImage = NativeExport.Find("libX11.so.6", "XDestroyImage");
        if (getImage == 0 || destroyImage == 0)
        {
            return true;
        }

        const nint AllPlanes = -1;
        const int ZPixmap = 2;
        byte* image = ((delegate* unmanaged[Cdecl]<nint, nint, int, int, uint, uint, nint, int, byte*>)getImage)(
            _display, window, 0, 0, (uint)back.Width, (uint)back.Height, AllPlanes, ZPixmap);
        if (image == null)
        {
            return true;
        }

        try
        {
            // Xlib's XImage: the pixels' address at byte 16, then the bytes of a row at 44 and
            // the bits of a pixel at 48; a 24-bit screen's pixels are 32-bit words of 0xRRGGBB.
            byte* pixels = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            int bits = *(int*)(image + 48);
            if (bits != 32 || pixels == null)
            {
                return true;
            }

            byte* b = (byte*)back.Data;
            byte* shown = stackalloc byte[3];
            for (int y = 0; y < back.Height; y++)
            {
                uint* row = (uint*)(pixels + ((long)y * stride));
                for (int x = 0; x < back.Width; x++)
                {
                    byte* p = b + (((long)y * back.Width) + x) * 4;
                    uint word = row[x];
                    shown[0] = (byte)(word >> 16);
                    shown[1] = (byte)(word >> 8);
                    shown[2] = (byte)word;
                    if (!SceneRenderer.SamePixel(shown, p))
                    {
                        Unbroken.Platform.Log.Warning("Desktop -> the window does not show the frame drawn, first at pixel " + x + ", " + y);
                        return false;
                    }
                }
            }

            return true;
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<byte*, int>)destroyImage)(image);
        }
    }

    private static nint Proc(delegate* unmanaged[Cdecl]<byte*, nint> proc, string name)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return proc(p);
        }
    }
}
