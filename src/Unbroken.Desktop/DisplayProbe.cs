using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// Tells, before any window code runs, whether a window can be opened at all. Raylib cannot be
/// asked: when its window library fails to reach a display it carries on and crashes. So on Linux
/// the X display is opened and closed here first, and OpenGL is looked for.
/// </summary>
internal static class DisplayProbe
{
    private const string VirtualScreenHint = "or run it on a virtual screen with: xvfb-run -a dotnet run --project src/Unbroken.Desktop";

    /// <summary>The line printed when no display is set.</summary>
    public const string NoDisplayMessage =
        "unbroken: no display found (DISPLAY and WAYLAND_DISPLAY are unset): run it in an X11 or XWayland desktop session, " + VirtualScreenHint;

    /// <summary>The line printed when the window could not be opened for another reason.</summary>
    public const string WindowFailedMessage =
        "unbroken: could not open a window: the game needs X11 with OpenGL (on Wayland, through XWayland), " + VirtualScreenHint;

    /// <summary>
    /// Null when a window can be tried; otherwise the one line saying why not and what to do.
    /// Only Linux needs the check; elsewhere the desktop is always there.
    /// </summary>
    public static string? Problem(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = getEnvironment("DISPLAY");
        string? wayland = getEnvironment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return NoDisplayMessage;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "unbroken: this Wayland session has no X11 display (DISPLAY is unset): the game runs through XWayland; " +
                "enable XWayland (which sets DISPLAY), " + VirtualScreenHint;
        }

        return ProbeX11(display);
    }

    private static unsafe string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return "unbroken: the X11 client library (libX11.so.6) is missing: install libx11-6 (Debian: apt-get install libx11-6 libgl1 libgl1-mesa-dri)";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            {
                return WindowFailedMessage;
            }

            nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (connection == 0)
            {
                return "unbroken: cannot open the X display \"" + display + "\": is the X server (or XWayland) running and may this user use it? " +
                    "Run the game in a desktop session, " + VirtualScreenHint;
            }

            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            return "unbroken: OpenGL (libGL.so.1) is missing: install libgl1 and libgl1-mesa-dri";
        }

        NativeLibrary.Free(gl);
        return null;
    }
}
