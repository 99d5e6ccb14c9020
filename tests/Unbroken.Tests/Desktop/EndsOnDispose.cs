using System.Diagnostics;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Ends a child game when the test leaves its scope, whichever way it leaves: a failed assertion
/// must not leave a game running on with its inherited handles (a held lock, a virtual screen).
/// </summary>
internal sealed class EndsOnDispose : IDisposable
{
    private readonly Process _process;

    public EndsOnDispose(Process process)
    {
        _process = process;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped: nothing left to end.
        }
    }
}
