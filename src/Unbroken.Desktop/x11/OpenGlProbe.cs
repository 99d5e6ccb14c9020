using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// Tells, before the window opens, whether OpenGL can be loaded at all. Without the system's
/// OpenGL library the window library carries on regardless and the game dies inside the driver
/// with no word said, so on Linux the library is looked for first.
/// </summary>
internal static class OpenGlProbe
{
    /// <summary>The line printed when no OpenGL library can be loaded.</summary>
    public const string Message =
        "unbroken: OpenGL cannot be loaded (neither libGLX.so.0 nor libGL.so.1 loads): install the system's OpenGL library, "
        + "on Debian or Ubuntu with: sudo apt install libgl1 libgl1-mesa-dri";

    // What the window library opens for OpenGL on X11, in its order: any one of them will do.
    private static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>Null when OpenGL can be loaded (or need not be looked for on this system); otherwise the line saying why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(CanLoad) : null;

    /// <summary>As <see cref="Problem()"/>, with <paramref name="canLoad"/> telling whether a library loads.</summary>
    internal static string? Problem(Func<string, bool> canLoad)
    {
        foreach (string library in Libraries)
        {
            if (canLoad(library))
            {
                return null;
            }
        }

        return Message;
    }

    // Loaded and kept: the window library loads it again moments later.
    private static bool CanLoad(string library) => NativeLibrary.TryLoad(library, out _);
}
