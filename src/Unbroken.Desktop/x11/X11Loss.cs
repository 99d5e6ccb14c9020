using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// When the X server goes away under a running game (the connection killed, the server stopped)
/// or the game's own window is destroyed by another program, Xlib's own handlers print several
/// lines and end the process with exit code 1. The game ends instead with one line saying what
/// happened and the no-display exit code. Nothing is lost: progress is saved on every change
/// already (a save still waiting for the folder's lock gets a few seconds, and the line says
/// when it could not be made). Any other error the server reports (a request about another
/// program's window that has just gone, such as a clipboard manager's) is logged and the game
/// goes on.
/// </summary>
internal static unsafe class X11Loss
{
    private const string Lost =
        "unbroken: the display went away while the game was running (the window was closed from outside or the X server stopped)";

    internal const string LostMessage = Lost + "; progress is saved";

    // Another program held the folder's lock, or the disk refused, to the very end.
    internal const string LostUnsaved = Lost + "; the last changes to progress could not be saved (the log says why)";

    // The lost window cannot be told apart from a crash by the player, so whatever is still
    // being saved gets this long before the process ends.
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(5);

    internal const string UnfinishedSave = ", but a picture still being saved could not be finished";

    // Xlib's error codes for a window, and any drawable, that does not exist.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // A server that keeps refusing does not fill the log: the first few say enough.
    private const int ErrorsLogged = 5;

    private static nint _ownWindow;
    private static int _errorsSeen;

    private static int _reported;

    /// <summary>Waits, at most the time given, for saves still under way (a shared picture); true when none is left.</summary>
    public static Func<TimeSpan, bool>? WaitForSaves { get; set; }

    /// <summary>Waits, at most the time given, for the player's progress to be on the disk; true when it is.</summary>
    public static Func<TimeSpan, bool>? WaitForProgress { get; set; }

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

    /// <summary>The game's own window on the server, once it is known: an error about it means it is gone.</summary>
    public static nint OwnWindow
    {
        get => Volatile.Read(ref _ownWindow);
        set => Volatile.Write(ref _ownWindow, value);
    }

    /// <summary>True when the server's error says the game's own window no longer exists.</summary>
    internal static bool MeansOwnWindowGone(byte errorCode, nuint resource, nint ownWindow) =>
        errorCode is BadWindow or BadDrawable && ownWindow != 0 && resource == (nuint)ownWindow;

    /// <summary>
    /// Sorts out one error the server reported: the game's window gone ends the game as a lost
    /// display (true); anything else is logged, the first few times, and the game goes on.
    /// </summary>
    internal static bool Judge(in ErrorEvent error, nint ownWindow)
    {
        if (MeansOwnWindowGone(error.ErrorCode, error.ResourceId, ownWindow))
        {
            return true;
        }

        int seen = Interlocked.Increment(ref _errorsSeen);
        if (seen <= ErrorsLogged)
        {
            Log.Warning("Desktop -> the X server refused a request (error " + error.ErrorCode + ", request " + error.RequestCode + "." + error.MinorCode
                + ", resource 0x" + error.ResourceId.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "); the game goes on"
                + (seen == ErrorsLogged ? "; further refusals are not logged" : ""));
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        if (Judge(*(ErrorEvent*)errorEvent, OwnWindow))
        {
            End();
        }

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
            bool saved = WaitForProgress?.Invoke(SaveWait) ?? true;
            bool finished = WaitForSaves?.Invoke(SaveWait) ?? true;
            Console.Error.WriteLine((saved ? LostMessage : LostUnsaved) + (finished ? "" : UnfinishedSave));
            Console.Error.Flush();
        }

        Environment.Exit(ExitCode.NoDisplay);
    }

    /// <summary>Xlib's XErrorEvent, field for field (longs and pointers are the native size).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
