using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// The Windows build opens no console window of its own, so a game started from a menu shows
/// only its window. Started from a command prompt it borrows the prompt's console instead, so
/// --version, --help and problems with the command line are still read there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>True once the game has borrowed the console of the prompt that started it.</summary>
    internal static bool Attached { get; private set; }

    internal static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails, harmlessly, when nothing started us from a console.
            Attached = AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
