using System.Diagnostics;

namespace Unbroken.Tests.Services;

/// <summary>
/// Another program holding a settings folder's lock (flock(1) on the folder), as a second copy
/// of the game in the middle of its write does; it can be stopped, as a copy stalled on a slow
/// disk is, and is killed on disposal, which lets the lock go.
/// </summary>
internal sealed class LockHolder : IDisposable
{
    private readonly Process _process;

    public LockHolder(string folder, int seconds = 120)
    {
        var start = new ProcessStartInfo("flock") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "--exclusive", folder, "-c", "echo held; exec sleep " + seconds })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            _process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("this test needs flock(1) (util-linux)");
            throw;
        }

        Assert.Equal("held", _process.StandardOutput.ReadLine());
    }

    /// <summary>Stops the holder where it is (SIGSTOP): it keeps the lock and does nothing.</summary>
    public void Stall() => Assert.True(ExternalTool.Run("kill", "-STOP", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
