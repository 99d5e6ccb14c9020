using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The display check against a real X server. A virtual screen resets itself (dropping every atom
/// and reloading its OpenGL) when its last client leaves; the check holds its connection until
/// the window has opened its own, so the window never waits for a reset the check caused.
/// </summary>
[Slow]
public sealed class DisplayProbeTests
{
    private const string Atom = "UNBROKEN_PROBE_TEST";

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void TheServerDoesNotResetWhileTheCheckHoldsItsConnection()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the check speaks to an X server");

        using var screen = new VirtualScreen("640x480x24");
        string display = screen.RequireDisplay();
        string socket = "/tmp/.X11-unix/X" + display.TrimStart(':');

        string? problem = DisplayProbe.Problem(name => name == "DISPLAY" ? display : null, out IDisposable? connection);
        Assert.Null(problem);
        Assert.NotNull(connection);
        try
        {
            // Another client comes and goes, leaving an atom behind. Were it the last client, the
            // server would reset as it left and the atom would be gone for the next one.
            Assert.NotEqual(0u, InternAtom(socket, onlyIfExists: false));
            Assert.NotEqual(0u, InternAtom(socket, onlyIfExists: true));
        }
        finally
        {
            connection.Dispose();
        }
    }

    // A bare X client: connection setup without authorisation, one InternAtom, hang up.
    private static uint InternAtom(string path, bool onlyIfExists)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.ReceiveTimeout = 10_000;
        socket.Connect(new UnixDomainSocketEndPoint(path));
        byte[] setup = new byte[12];
        setup[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(2), 11);
        socket.Send(setup);
        byte[] head = Receive(socket, 8);
        Assert.Equal(1, head[0]);
        Receive(socket, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);

        byte[] name = Encoding.ASCII.GetBytes(Atom);
        byte[] request = new byte[8 + ((name.Length + 3) & ~3)];
        request[0] = 16;
        request[1] = onlyIfExists ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), (ushort)(request.Length / 4));
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), (ushort)name.Length);
        name.CopyTo(request, 8);
        socket.Send(request);
        byte[] reply = Receive(socket, 32);
        Assert.Equal(1, reply[0]);
        return BinaryPrimitives.ReadUInt32LittleEndian(reply.AsSpan(8));
    }

    private static byte[] Receive(Socket socket, int count)
    {
        byte[] buffer = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            Assert.True(n > 0, "the X server hung up");
            got += n;
        }

        return buffer;
    }
}
