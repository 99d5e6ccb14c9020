using System.Net.Sockets;

namespace Unbroken.Desktop;

/// <summary>
/// Tells, before any window code runs, whether a window can be opened at all. Raylib cannot be
/// asked: when its window library fails to reach a display it carries on and crashes. So on Linux
/// the X server is looked for first.
/// </summary>
internal static class DisplayProbe
{
    private const string VirtualScreenHint = "or run it on a virtual screen with: xvfb-run -a dotnet run --project src/Unbroken.Desktop";

    /// <summary>The line printed when no display is set.</summary>
    public const string NoDisplayMessage =
        "unbroken: no display found (DISPLAY and WAYLAND_DISPLAY are unset): run it in an X11 or XWayland desktop session, " + VirtualScreenHint;

    /// <summary>The line printed when the window could not be opened for another reason.</summary>
    public const string WindowFailedMessage =
        "unbroken: could not open a window: the game needs X11 with OpenGL (on Wayland, through XWayland), " + VirtualScreenHint;

    /// <summary>
    /// Null when a window can be tried; otherwise the one line saying why not and what to do.
    /// Only Linux needs the check; elsewhere the desktop is always there.
    /// </summary>
    public static string? Problem(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = getEnvironment("DISPLAY");
        string? wayland = getEnvironment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return NoDisplayMessage;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "unbroken: this Wayland session has no X11 display (DISPLAY is unset): the game runs through XWayland; " +
                "enable XWayland (which sets DISPLAY), " + VirtualScreenHint;
        }

        return ProbeX11(display);
    }

    /// <summary>
    /// Connects to the X server's socket and hangs up: enough to know a server is there, without
    /// loading Xlib into the process (Xlib opened and closed ahead of the window library makes
    /// the window library crash now and then).
    /// </summary>
    private static string? ProbeX11(string display)
    {
        if (!TryParseDisplay(display, out string? socketPath, out string? host, out int port))
        {
            return null; // A form we do not know: let the window library judge it.
        }

        bool reached = socketPath is not null
            ? CanConnectUnix(socketPath) || CanConnectUnix("\0" + socketPath)
            : CanConnectTcp(host!, port);
        return reached
            ? null
            : "unbroken: cannot reach the X display \"" + display + "\": is the X server (or XWayland) running? " +
                "Run the game in a desktop session, " + VirtualScreenHint;
    }

    /// <summary>
    /// Splits a DISPLAY value: ":0", ":1.0" and "unix:0" name a local socket, "host:10.0" a TCP
    /// port (6000 + display number), "/path/to/socket:0" a socket path.
    /// </summary>
    internal static bool TryParseDisplay(string display, out string? socketPath, out string? host, out int port)
    {
        socketPath = null;
        host = null;
        port = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }

        string hostPart = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot >= 0 ? rest[..dot] : rest;
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 10000)
        {
            return false;
        }

        if (hostPart.StartsWith('/'))
        {
            socketPath = hostPart + ":" + number;
        }
        else if (hostPart.Length == 0 || hostPart == "unix")
        {
            socketPath = "/tmp/.X11-unix/X" + n;
        }
        else
        {
            host = hostPart.TrimStart('[').TrimEnd(']');
            port = 6000 + n;
        }

        return true;
    }

    private static bool CanConnectUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool CanConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(3)) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return false;
        }
    }
}
