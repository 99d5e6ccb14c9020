using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// On a machine without a sound card, ALSA prints a screenful of errors to standard error while
/// the sound device is probed. The game already reports that case in one line, so ALSA's own
/// error output is switched off (when ALSA is there at all).
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export))
        {
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
            setHandler(&Ignore);
        }

        // The library stays loaded: the sound device code uses this very instance.
    }

    // ALSA's handler is variadic; with the C calling convention the caller owns the arguments,
    // so a handler that ignores them all is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
