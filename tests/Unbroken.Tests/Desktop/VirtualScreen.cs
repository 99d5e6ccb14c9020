using System.Diagnostics;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A private X server (Xvfb, 1280 x 720, 24-bit) for the real-window tests, so they see the same
/// screen on every machine. Xvfb picks a free display number itself and reports it.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _server;
    private bool _stopped;

    public VirtualScreen()
        : this("1280x720x24")
    {
    }

    /// <summary>A server with one screen of <paramref name="screen"/> (WxHxDEPTH) and more server options, e.g. "-extension", "GLX".</summary>
    internal VirtualScreen(string screen, params string[] options)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            // A developer's own desktop will do when no private server can be had.
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(Display))
            {
                return;
            }

            Display = null;
            Problem = "Xvfb was not found on PATH: install the xvfb package (Debian: apt-get install xvfb xauth) to run the real-window tests";
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }.Concat(options))
        {
            start.ArgumentList.Add(a);
        }

        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        Task<string?> line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Problem = "Xvfb started but did not report a display within 15 s";
            Stop();
            return;
        }

        Display = ":" + line.Result.Trim();
    }

    /// <summary>The DISPLAY value of the virtual screen, when it runs.</summary>
    public string? Display { get; }

    /// <summary>Why there is no screen, when there is none.</summary>
    public string? Problem { get; }

    /// <summary>The display to use; fails the test (never skips it) when there is none.</summary>
    public string RequireDisplay()
    {
        Assert.True(Display is not null, Problem);
        return Display!;
    }

    public void Dispose() => Stop();

    /// <summary>Stops the server under a running game, as a lost display would; Dispose stays safe.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
