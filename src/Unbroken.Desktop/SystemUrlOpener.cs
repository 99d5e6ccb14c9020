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

        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                // The shell's own handler for the URL scheme, which is what users expect on Windows.
                start = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }

            using Process? process = Process.Start(start);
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
