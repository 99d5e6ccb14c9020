using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// SIGTERM (a session logging out, a service manager, <c>kill</c>) and SIGINT (Ctrl+C) end the
/// game like the window's close button: the frame loop finishes its frame, pending saves finish,
/// and the process exits 0. A second signal while that is under way ends the process at once,
/// as the user evidently means it.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private readonly PosixSignalRegistration? _interrupt;
    private int _requested;

    public ShutdownSignals()
    {
        if (OperatingSystem.IsWindows())
        {
            // Ctrl+C in a console arrives as SIGINT there too.
            _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            return;
        }

        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Requested => Volatile.Read(ref _requested) != 0;

    public void Dispose()
    {
        _term?.Dispose();
        _interrupt?.Dispose();
    }

    private void OnSignal(PosixSignalContext context) =>
        context.Cancel = Interlocked.Exchange(ref _requested, 1) == 0;
}
