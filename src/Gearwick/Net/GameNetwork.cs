namespace Gearwick.Net;

/// <summary>
/// A connection as the main thread sees it: mirrors its socket-thread twin from the events it receives,
/// forwards sends and shutdowns to the socket thread, and reports every event to its handler.
/// </summary>
public sealed class GameNetwork : IGameNetwork
{
    readonly int m_id;
    readonly string m_ip;
    readonly ushort m_port;
    readonly IGameNetworkHandler m_Handler;
    bool m_Connected;
    bool m_RecvClosed;
    bool m_SendClosed;
    bool m_DropSend;

    /// <summary>Posts the create command; the parser travels with it to the socket thread.</summary>
    public GameNetwork(int id, string ip, ushort port, IGameNetworkHandler handler, INetParser parser)
    {
        m_id = id;
        m_Handler = handler;
        m_ip = ip;
        m_port = port;
        SocketManager.Inst.AddCommand(new CreateTcpSocket(id, ip, port, parser));
    }

    public int GetId() => m_id;

    public string Host => m_ip;

    public ushort Port => m_port;

    public bool IsConnected => m_Connected;

    /// <summary>Passed on only when connected with the send side open and sending not dropped.</summary>
    public void Send(INetMessage message)
    {
        if (!m_Connected || m_SendClosed || m_DropSend) return;
        SocketManager.Inst.AddCommand(new SendSocket(m_id, message));
    }

    public void Shutdown()
    {
        if (m_SendClosed) return;
        SocketManager.Inst.AddCommand(new ShutdownSocket(m_id));
        m_SendClosed = true;
        if (m_RecvClosed) Destroy();
    }

    public void CloseRecv()
    {
        if (m_RecvClosed) return;
        SocketManager.Inst.AddCommand(new CloseRecvSocket(m_id));
        m_RecvClosed = true;
        m_Handler.OnDisconnected(this);
        TryDestroy();
    }

    /// <summary>Traffic is never enciphered.</summary>
    public void SetNetworkEncryptCipher(byte value)
    {
    }

    public void DropSend(bool drop) => m_DropSend = drop;

    public void OnConnected()
    {
        m_Connected = true;
        m_Handler.OnConnected(this);
    }

    public void OnConnectFailed() => m_Handler.OnConnectFailed(this);

    public void OnDisconnected()
    {
        m_RecvClosed = true;
        m_Handler.OnDisconnected(this);
        TryDestroy();
    }

    public void OnDataReceived(INetMessage message) => m_Handler.OnDataReceived(this, message);

    public void Destroy() => GameNetworkManager.Inst.RemoveWork(this);

    public void TryDestroy()
    {
        if (m_RecvClosed && m_SendClosed) Destroy();
    }

    public override string ToString() => nameof(GameNetwork);
}
