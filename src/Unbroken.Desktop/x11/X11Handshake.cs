/*
 * Checks an X server by speaking just enough of the X11 wire protocol over a socket the caller has
 * already connected. Ask drives the exchange: Cookie picks the credentials, SetupRequest packs
 * them, ReadScreens walks the server's reply, and QueryExtension asks about GLX on the same
 * connection. The order matters, because the server takes requests only after accepting the setup,
 * and each reply must be read to its last byte or the next read starts in the middle of it.
 * Nothing is kept between calls, and the socket stays the caller's to close.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Unbroken.Desktop;

/// <summary>
/// Opens an X connection the way Xlib does (the connection setup, with the user's
/// MIT-MAGIC-COOKIE-1 when there is one), reads what the server says about its screens and asks
/// for GLX, then hangs up. All in managed code: the window library crashes on a display it
/// cannot use, and Xlib loaded ahead of it makes it crash too.
/// </summary>
internal static class X11Handshake
{
    /// <summary>
    /// Visual classes as the X protocol numbers them; ReadScreens counts only these two as colour.
    /// </summary>
    private const int TrueColor = 4;
    private const int DirectColor = 5;
    /// <summary>
    /// Address families as the authority file numbers them: an Internet entry holds raw address
    /// bytes, a Local one a host name, and a Wild one matches any host.
    /// </summary>
    private const ushort FamilyInternet = 0;
    private const ushort FamilyLocal = 256;
    private const ushort FamilyWild = 65535;
    private const string CookieName = "MIT-MAGIC-COOKIE-1";
    /// <summary>
    /// Applies to each send and receive separately, so a server that trickles its bytes can hold
    /// Ask for longer than this in total.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>What the server told, or why it told nothing.</summary>
    internal sealed record Answer(string? Refusal, IReadOnlyList<ScreenInfo> Screens, bool HasGlx);

    /// <summary>One screen: its root window's depth and the deepest colour visual it offers.</summary>
    internal sealed record ScreenInfo(int RootDepth, int DeepestColourDepth);

    /// <summary>Talks to the server on <paramref name="socket"/>; null when the exchange went wrong in a way that tells nothing.</summary>
    public static Answer? Ask(Socket socket, int displayNumber, byte[]? address)
    {
        try
        {
            socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            socket.SendTimeout = (int)Patience.TotalMilliseconds;
            (byte[] name, byte[] data) = Cookie(displayNumber, address);
            socket.Send(SetupRequest(name, data));

            // The first eight bytes hold the status at 0, the length of a refusal's reason at 1,
            // and at 6 the size of the rest in four-byte units: 5 there means 20 more bytes.
            byte[] head = Receive(socket, 8);
            int extra = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4;
            byte[] body = Receive(socket, extra);
            if (head[0] != 1)
            {
                // The reason's length is capped by the body, so a head that claims more text than
                // arrived does not read past the end.
                string reason = head[0] == 0
                    ? Encoding.ASCII.GetString(body, 0, Math.Min(head[1], body.Length)).Trim()
                    : "it asks for a kind of authorisation the game does not speak";
                return new Answer(reason.Length == 0 ? "no reason given" : reason, [], false);
            }

            IReadOnlyList<ScreenInfo> screens = ReadScreens(body);
            socket.Send(QueryExtension("GLX"));
            // Replies and errors are both 32 bytes here. An error starts with 0, so it counts as
            // no GLX; in a reply, byte 8 tells whether the extension is present.
            byte[] reply = Receive(socket, 32);
            return new Answer(null, screens, reply[0] == 1 && reply[8] != 0);
        }
        catch (Exception ex) when (ex is SocketException or IOException or ArgumentOutOfRangeException or ObjectDisposedException)
        {
            // A timeout arrives as SocketException and a hang-up as Receive's IOException. Both
            // give null, unlike a refusal, which is an Answer with its reason.
            return null;
        }
    }

    /// <summary>True when a screen of this depth can show the game (true colour of 15 bits or more).</summary>
    public static bool CanShowColour(ScreenInfo screen) => screen.DeepestColourDepth >= 15;

    private static byte[] SetupRequest(byte[] name, byte[] data)
    {
        byte[] request = new byte[12 + Pad(name.Length) + Pad(data.Length)];
        // Declares little-endian order for the whole connection, which is why everything read from
        // or written to the socket uses it.
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        // The lengths sent are the unpadded ones, though the fields take up padded space: the
        // 18-byte cookie name fills 20 bytes, so 16 bytes of data start at 32.
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Pad(name.Length));
        return request;
    }

    private static byte[] QueryExtension(string extension)
    {
        byte[] name = Encoding.ASCII.GetBytes(extension);
        byte[] request = new byte[8 + Pad(name.Length)];
        // The core protocol's QueryExtension opcode. The request's length goes in four-byte units:
        // "GLX" pads to 4, making 12 bytes, sent as 3.
        request[0] = 98;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), (ushort)(request.Length / 4));
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), (ushort)name.Length);
        name.CopyTo(request, 8);
        return request;
    }

    private static List<ScreenInfo> ReadScreens(byte[] body)
    {
        int vendorLength = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(16));
        int screenCount = body[20];
        int formatCount = body[21];
        // Screens follow the 32 fixed bytes, the padded vendor name and 8 bytes per pixmap format:
        // a 10-byte vendor and 7 formats put the first at 32 + 12 + 56 = 100.
        int at = 32 + Pad(vendorLength) + 8 * formatCount;
        var screens = new List<ScreenInfo>(screenCount);
        for (int s = 0; s < screenCount; s++)
        {
            int rootDepth = body[at + 38];
            int depthCount = body[at + 39];
            at += 40;
            // Stays 0 when the screen has no TrueColor or DirectColor visual, which CanShowColour
            // then turns down.
            int deepest = 0;
            for (int d = 0; d < depthCount; d++)
            {
                int depth = body[at];
                int visuals = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at + 2));
                at += 8;
                for (int v = 0; v < visuals; v++)
                {
                    int kind = body[at + 4];
                    if (kind is TrueColor or DirectColor)
                    {
                        deepest = Math.Max(deepest, depth);
                    }

                    // Moves on for uncounted visuals too, since the next depth or screen starts
                    // right after the last one.
                    at += 24;
                }
            }

            screens.Add(new ScreenInfo(rootDepth, deepest));
        }

        return screens;
    }

    /// <summary>
    /// The cookie for this display from the user's authority file ($XAUTHORITY, else
    /// ~/.Xauthority): nothing when there is none, as a server without access control expects.
    /// </summary>
    private static (byte[] Name, byte[] Data) Cookie(int displayNumber, byte[]? address)
    {
        string? file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file))
        {
            string? home = Environment.GetEnvironmentVariable("HOME");
            file = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".Xauthority");
        }

        byte[] bytes;
        try
        {
            if (file is null || !File.Exists(file) || new FileInfo(file).Length > 1 << 20)
            {
                return ([], []);
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ([], []);
        }

        byte[] host = Encoding.ASCII.GetBytes(System.Net.Dns.GetHostName());
        byte[] number = Encoding.ASCII.GetBytes(displayNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        (byte[], byte[])? fallback = null;
        int at = 0;
        while (at + 2 <= bytes.Length)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
            // Entries are chained by their lengths alone, so after one broken field the next entry
            // cannot be found and the search stops.
            if (!TryField(bytes, ref at, out byte[] entryAddress) || !TryField(bytes, ref at, out byte[] entryNumber)
                || !TryField(bytes, ref at, out byte[] name) || !TryField(bytes, ref at, out byte[] data))
            {
                break;
            }

            // An entry with an empty display number serves every display; otherwise the number is
            // compared as decimal text.
            if (Encoding.ASCII.GetString(name) != CookieName || (entryNumber.Length > 0 && !entryNumber.AsSpan().SequenceEqual(number)))
            {
                continue;
            }

            bool exact = family == FamilyWild
                || (address is null && family == FamilyLocal && entryAddress.AsSpan().SequenceEqual(host))
                || (address is not null && family == FamilyInternet && entryAddress.AsSpan().SequenceEqual(address));
            if (exact)
            {
                return (name, data);
            }

            if (address is null && family == FamilyLocal)
            {
                // The first local cookie under another host name is kept, and used only if no
                // later entry matches exactly.
                fallback ??= (name, data);
            }
        }

        return fallback ?? ([], []);
    }

    /// <summary>
    /// Reads a two-byte big-endian length and that many bytes. On failure the position may already
    /// be past the length, so the caller must not read on.
    /// </summary>
    private static bool TryField(byte[] bytes, ref int at, out byte[] field)
    {
        field = [];
        if (at + 2 > bytes.Length)
        {
            return false;
        }

        int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + length > bytes.Length)
        {
            return false;
        }

        field = bytes[at..(at + length)];
        at += length;
        return true;
    }

    /// <summary>
    /// A stream may deliver fewer bytes than asked for, hence the loop. A count of 0 returns at
    /// once without touching the socket.
    /// </summary>
    private static byte[] Receive(Socket socket, int count)
    {
        byte[] buffer = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("the X server hung up");
            }

            got += n;
        }

        return buffer;
    }

    /// <summary>
    /// Rounds up to a multiple of four, as X pads its fields: 0 stays 0, 3 becomes 4, 18 becomes
    /// 20.
    /// </summary>
    private static int Pad(int length) => (length + 3) & ~3;
}
