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
        string? problem = Problem(getEnvironment, out IDisposable? connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem(Func{string, string?})"/>, leaving the probe's X connection open in
    /// <paramref name="connection"/> for the caller to close once the window has its own. A
    /// server whose last client leaves resets itself (a virtual screen does, and reloads its
    /// OpenGL while at it), and the window's connection would wait for that reset.
    /// </summary>
    public static string? Problem(Func<string, string?> getEnvironment, out IDisposable? connection)
    {
        connection = null;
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

        return ProbeX11(display, out connection);
    }

    /// <summary>
    /// Reaches the X server and asks it, in its own protocol, whether the game's window can be
    /// made there: the screen asked for exists, shows true colour and the server has OpenGL
    /// (GLX). The window library crashes on each of these instead of saying so.
    /// </summary>
    private static string? ProbeX11(string display, out IDisposable? connection)
    {
        connection = null;
        if (!TryParseDisplay(display, out string? socketPath, out string? host, out int port, out int number, out int screen))
        {
            return "unbroken: DISPLAY is \"" + Unbroken.Platform.PrintableText.Escape(display) + "\", which is not an X display name "
                + "(a form such as :0, :0.0 or host:0, without spaces): set DISPLAY to your X server's display, " + VirtualScreenHint;
        }

        Socket? socket = socketPath is not null
            ? ConnectUnix(socketPath) ?? ConnectUnix("\0" + socketPath)
            : ConnectTcp(host!, port);
        if (socket is null)
        {
            return "unbroken: cannot reach the X display \"" + display + "\": is the X server (or XWayland) running? " +
                "Run the game in a desktop session, " + VirtualScreenHint;
        }

        string? problem = Ask(socket, display, number, screen);
        if (problem is null)
        {
            connection = socket;
        }
        else
        {
            socket.Dispose();
        }

        return problem;
    }

    private static string? Ask(Socket socket, string display, int number, int screen)
    {

        byte[]? address = socket.RemoteEndPoint is System.Net.IPEndPoint ip ? ip.Address.MapToIPv4().GetAddressBytes() : null;
        X11Handshake.Answer? answer = X11Handshake.Ask(socket, number, address);
        if (answer is null)
        {
            return null; // The server said nothing we understand: let the window library judge it.
        }

        if (answer.Refusal is { } refusal)
        {
            return "unbroken: the X display \"" + display + "\" refused the connection (" + Unbroken.Platform.PrintableText.Escape(refusal)
                + "): run the game as the user of the desktop session (or with its XAUTHORITY), " + VirtualScreenHint;
        }

        if (screen >= answer.Screens.Count)
        {
            return "unbroken: the X display \"" + display + "\" has no screen " + screen + " (it has " + answer.Screens.Count
                + (answer.Screens.Count == 1 ? " screen" : " screens") + ", numbered from 0): set DISPLAY to " + display[..display.LastIndexOf('.')] + ".0, "
                + VirtualScreenHint;
        }

        X11Handshake.ScreenInfo info = answer.Screens[screen];
        if (!X11Handshake.CanShowColour(info))
        {
            return "unbroken: screen " + screen + " of the X display \"" + display + "\" has " + info.RootDepth + "-bit colour, and the game needs "
                + "true colour of at least 16 bits: set the display to 24-bit colour (Xvfb: -screen 0 1280x720x24), " + VirtualScreenHint;
        }

        if (!answer.HasGlx)
        {
            return "unbroken: the X display \"" + display + "\" has no OpenGL (the GLX extension), which the game draws with: "
                + "use a desktop session with OpenGL drivers (Mesa), or a virtual screen with GLX (Xvfb has it unless started with -extension GLX), "
                + VirtualScreenHint;
        }

        return null;
    }

    /// <summary>
    /// Splits a DISPLAY value: ":0", ":1.0" and "unix:0" name a local socket, "host:10.0" a TCP
    /// port (6000 + display number), "/path/to/socket:0" a socket path.
    /// </summary>
    internal static bool TryParseDisplay(string display, out string? socketPath, out string? host, out int port) =>
        TryParseDisplay(display, out socketPath, out host, out port, out _, out _);

    /// <summary>As above, with the display number and the screen number (0 when none is given).</summary>
    internal static bool TryParseDisplay(string display, out string? socketPath, out string? host, out int port, out int displayNumber, out int screen)
    {
        socketPath = null;
        host = null;
        port = 0;
        displayNumber = 0;
        screen = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0 || display.Any(char.IsWhiteSpace) || display.Any(char.IsControl))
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

        if (dot >= 0 && !int.TryParse(rest[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out screen))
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

        displayNumber = n;
        return true;
    }

    private static Socket? ConnectUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private static Socket? ConnectTcp(string host, int port)
    {
        var client = new TcpClient();
        try
        {
            if (client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(3)) && client.Connected)
            {
                return client.Client;
            }
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
        }

        client.Dispose();
        return null;
    }
}
