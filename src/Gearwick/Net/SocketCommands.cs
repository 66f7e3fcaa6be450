/*
 * Each command carries a connection id and looks it up only when run, so posting order decides
 * what it finds.
 */
namespace Gearwick.Net;

// Commands the main thread posts to the socket thread; each runs there. Unknown ids are ignored.

public sealed class CreateTcpSocket(int id, string ip, ushort port, INetParser parser) : INetCommand
{
    readonly int m_id = id;
    readonly string m_ip = ip;
    readonly ushort m_port = port;
    readonly INetParser m_parser = parser;

    public void Execute()
    {
        var network = new TcpNetwork(m_id, m_parser);
        // Registered before connecting, because a failed connect removes the network from the map
        // itself; added afterwards, the dead entry would stay.
        SocketManager.AddNetwork(network);
        network.Connect(m_ip, m_port);
    }
}

public sealed class SendSocket(int id, INetMessage message) : INetCommand
{
    readonly int m_id = id;
    readonly INetMessage n_message = message;

    /// <summary>
    /// Only queues the frame; a later poll writes it.
    /// </summary>
    public void Execute() => SocketManager.GetNetwork(m_id)?.SendSocket(n_message);
}

public sealed class ShutdownSocket(int id) : INetCommand
{
    readonly int m_id = id;

    public void Execute() => SocketManager.GetNetwork(m_id)?.ShutdownSocket();
}

public sealed class CloseRecvSocket(int id) : INetCommand
{
    readonly int m_id = id;

    /// <summary>
    /// Also marks the disconnect as reported, so no disconnect event follows for this id.
    /// </summary>
    public void Execute() => SocketManager.GetNetwork(m_id)?.CloseRecvSocket();
}
