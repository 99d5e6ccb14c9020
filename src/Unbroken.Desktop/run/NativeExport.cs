using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// A function of a system library found by name, for the few calls the game makes past raylib
/// (the C library's heap and environment, X): 0 where the library or the name is missing, so a
/// caller on another system, or with another C library, simply goes without.
/// </summary>
internal static class NativeExport
{
    /// <summary>The address of <paramref name="name"/> in <paramref name="library"/>, or 0.</summary>
    public static nint Find(string library, string name) =>
        NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, name, out nint export) ? export : 0;

    /// <summary>The same in glibc, on Linux only.</summary>
    public static nint FindInLibc(string name) => OperatingSystem.IsLinux() ? Find("libc.so.6", name) : 0;
}
