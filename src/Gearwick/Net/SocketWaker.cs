using System.Net;
using System.Net.Sockets;

namespace Gearwick.Net;

/// <summary>
/// Lets any thread end the socket thread's idle wait early: a loopback datagram socket that the wait
/// watches with the connections, and to which <see cref="Wake"/> sends one byte. At most one wake is in
/// flight; the socket thread calls <see cref="Drain"/> after every wait, before it runs the posted
/// commands, so a command posted at any moment either finds a wake pending or runs in that round.
/// Where no loopback socket can be made (a sandbox without a loopback device) <see cref="Socket"/> is
/// null and the wait is a plain 20 ms sleep.
/// </summary>
internal sealed class SocketWaker : IDisposable
{
    static readonly byte[] One = [1];
    readonly byte[] _drain = new byte[16];
    int _pending;

    public Socket? Socket { get; }

    public SocketWaker()
    {
        Socket? socket = null;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Connect(socket.LocalEndPoint!);
            socket.Blocking = false;
            Socket = socket;
        }
        catch (SocketException)
        {
            socket?.Dispose();
        }
    }

    /// <summary>Any thread.</summary>
    public void Wake()
    {
        if (Socket is null || Interlocked.Exchange(ref _pending, 1) != 0) return;
        try { Socket.Send(One, SocketFlags.None, out _); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Socket thread: takes the wake bytes out again.</summary>
    public void Drain()
    {
        if (Socket is null) return;
        Volatile.Write(ref _pending, 0);
        try
        {
            while (Socket.Available > 0 && Socket.Receive(_drain, 0, _drain.Length, SocketFlags.None, out var error) > 0 && error == SocketError.Success) { }
        }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    public void Dispose() => Socket?.Dispose();
}
