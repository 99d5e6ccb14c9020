using System.Diagnostics;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Opens web addresses with the desktop's handler. The address goes to the handler as one
/// argument, never through a shell, and only http and https addresses are opened, so a crafted
/// address cannot become a command or open a local file.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("Desktop -> not opening " + url + ": only http and https addresses are opened");
            return;
        }

        // Starting a process can take a noticeable moment (a fork of a large process, a slow
        // handler): it runs beside the frame loop, which never waits for it.
        _ = Task.Run(() => Start(url));
    }

    /// <summary>The handler program of this system and its one argument, the address.</summary>
    internal static ProcessStartInfo StartInfoFor(string url)
    {
        string handler = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(handler) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    private static void Start(string url)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(url));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Desktop -> could not open " + url + ": " + ex.Message);
        }
    }

    internal static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url!.Any(char.IsControl);
}
