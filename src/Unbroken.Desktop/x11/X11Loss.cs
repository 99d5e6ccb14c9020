using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// When the X server goes away under a running game (the window destroyed by another program,
/// the connection killed, the server stopped), Xlib's own handlers print several lines and end
/// the process with exit code 1. The game ends instead with one line saying what happened and
/// the no-display exit code. Nothing is lost: progress is saved on every change already.
/// </summary>
internal static unsafe class X11Loss
{
    internal const string LostMessage =
        "unbroken: the display went away while the game was running (the window was closed from outside or the X server stopped); progress is saved";

    // The lost window cannot be told apart from a crash by the player, so whatever is still
    // being saved gets this long before the process ends.
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(5);

    internal const string UnfinishedSave = ", but a picture still being saved could not be finished";

    private static int _reported;

    /// <summary>Waits, at most the time given, for saves still under way (a shared picture); true when none is left.</summary>
    public static Func<TimeSpan, bool>? WaitForSaves { get; set; }

    /// <summary>Installs the handlers in the Xlib the window uses; does nothing where there is none.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "XSetErrorHandler", out nint setError))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setError)(&OnError);
        }

        if (NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out nint setIoError))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnConnectionLost);
        }

        // The library stays loaded: the window code uses this very instance.
    }

    // A protocol error here means the window or a resource of it no longer exists; carrying on
    // would only repeat it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        End();
        return 0;
    }

    // Xlib ends the process when this returns, so it never does.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        End();
        return 0;
    }

    private static void End()
    {
        if (Interlocked.Exchange(ref _reported, 1) == 0)
        {
            bool finished = WaitForSaves?.Invoke(SaveWait) ?? true;
            Console.Error.WriteLine(finished ? LostMessage : LostMessage + UnfinishedSave);
            Console.Error.Flush();
        }

        Environment.Exit(ExitCode.NoDisplay);
    }
}
