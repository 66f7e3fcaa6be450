using System.Net.Sockets;
using Gearwick.Engine;

namespace Gearwick.Net;

/// <summary>
/// One TCP connection on the socket thread: connects (waiting at most 2 s), then is polled without
/// blocking, collects received bytes for its parser, and writes queued frames with partial writes.
/// Its events go to the main thread's list. Touched only by the socket thread.
/// </summary>
public sealed class TcpNetwork : ISocketNetwork
{
    public const int ConnectTimeoutMilliseconds = 2000;
    public const string OversizedFrameLog = "网络包过大 无法处理，丢弃..";

    /// <summary>
    /// Bytes that may wait in one connection's send queue. A peer that stops reading would otherwise
    /// make the queue grow without end: past this the connection is closed and reported disconnected.
    /// </summary>
    public static int MaxSendQueueBytes = 4 * 1024 * 1024;

    readonly int m_id;
    Socket? m_Socket;
    bool m_Connected;
    bool m_RecvClosed;
    bool m_SendClosed;
    readonly List<NetBuffer> m_SendList = new();
    long m_SendQueued;
    readonly NetBuffer m_ReceBuffer = new(NetBuffer.DEFAULT_BUFFER_SIZE, NetBuffer.MAX_BUFFER_SIZE);
    readonly INetParser m_Parser;
    int exResvDiscardSize;
    readonly ManualResetEvent m_WaitConnect = new(false);

    ConnectAttempt? m_Attempt;
    bool m_SendShutDown;
    bool m_DisconnectReported;
    bool m_Destroyed;

    public TcpNetwork(int id, INetParser parser)
    {
        m_id = id;
        m_Parser = parser;
    }

    public int GetId() => m_id;

    /// <summary>Connects synchronously; on failure reports <see cref="OnConnectFail"/> and destroys itself.</summary>
    public void Connect(string host, ushort port)
    {
        bool failed;
        try
        {
            m_Socket ??= new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            m_WaitConnect.Reset();
            var attempt = m_Attempt = new ConnectAttempt(m_Socket, m_WaitConnect);
            m_Socket.BeginConnect(host, port, ConnectCallback, attempt);
            if (m_WaitConnect.WaitOne(ConnectTimeoutMilliseconds))
            {
                failed = !m_Socket.Connected;
            }
            else
            {
                // Given up: a completion that still comes must find nothing to touch.
                attempt.Abandon();
                failed = true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
        {
            failed = false;
        }
        catch (Exception)
        {
            failed = true;
        }
        if (!failed && TrySetNonBlocking()) return;
        Post(new OnConnectFail(m_id));
        Destroy();
    }

    bool TrySetNonBlocking()
    {
        try
        {
            m_Socket!.Blocking = false;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static void ConnectCallback(IAsyncResult result)
    {
        var attempt = (ConnectAttempt)result.AsyncState!;
        try { attempt.Socket.EndConnect(result); }
        catch (Exception)
        {
            // A refused or failed attempt, or one whose socket was closed after its time-out.
        }
        attempt.Complete();
    }

    /// <summary>Queues one frame: the length in network byte order, then the body. Dropped when not connected or the send side is closed.</summary>
    public void SendSocket(INetMessage message)
    {
        if (!m_Connected || m_SendClosed) return;
        byte[] body = message.GetBody();
        int length = message.GetLen();
        // Refuse before anything is queued, so no header ever goes out without all of its body.
        if (length != body.Length || (long)body.Length + DefaultParser.HDR_SIZE > NetBuffer.MAX_BUFFER_SIZE)
        {
            EngineLog.LogError($"TcpNetwork {m_id}: message of {body.Length} bytes (announced {length}) cannot be framed; not sent");
            return;
        }
        long frame = (long)length + DefaultParser.HDR_SIZE;
        if (m_SendQueued + frame > MaxSendQueueBytes)
        {
            EngineLog.LogError($"TcpNetwork {m_id}: the peer does not take what is sent ({m_SendQueued} bytes waiting, limit {MaxSendQueueBytes}); closing the connection");
            onError();
            return;
        }
        var buffer = NetBuffer.CreateBuffer();
        buffer.WriteInt(System.Net.IPAddress.HostToNetworkOrder(length));
        buffer.WriteBytes(body);
        m_SendList.Add(buffer);
        m_SendQueued += frame;
    }

    /// <summary>Closes the sending direction once every queued frame has gone out.</summary>
    public void ShutdownSocket()
    {
        if (m_SendClosed) return;
        m_SendClosed = true;
        FinishSendShutdown();
        onDestroy();
    }

    public void CloseRecvSocket()
    {
        if (m_RecvClosed) return;
        m_RecvClosed = true;
        // The main thread reported this side closed itself.
        m_DisconnectReported = true;
        ShutdownDirection(SocketShutdown.Receive);
        onDestroy();
    }

    public bool Poll()
    {
        if (m_Destroyed || m_Socket is null) return false;
        bool result = false;
        try
        {
            if (NeedCheckRead() && m_Socket.Poll(0, SelectMode.SelectRead))
            {
                onRead();
                result = true;
                if (m_Destroyed) return result;
            }
            if (NeedCheckWrite() && m_Socket.Poll(0, SelectMode.SelectWrite))
            {
                onWrite();
                result = true;
                if (m_Destroyed) return result;
            }
            if (!m_Connected && m_Socket.Poll(0, SelectMode.SelectError))
            {
                onError();
                return true;
            }
        }
        catch (Exception)
        {
            onError();
        }
        return result;
    }

    public void AddWaitSockets(List<Socket> read, List<Socket> write)
    {
        if (m_Destroyed || m_Socket is null) return;
        if (NeedCheckRead()) read.Add(m_Socket);
        if (NeedCheckWrite()) write.Add(m_Socket);
    }

    bool NeedCheckRead()
    {
        if (!m_Connected || m_RecvClosed) return false;
        if (m_ReceBuffer.writeableBytes() <= 0) m_ReceBuffer.optimizeAndResize(1);
        return m_ReceBuffer.writeableBytes() > 0 || exResvDiscardSize > 0;
    }

    bool NeedCheckWrite() => !m_Connected || m_SendList.Count > 0;

    void onRead()
    {
        var socket = m_Socket!;
        int writeable = m_ReceBuffer.writeableBytes();
        int available = socket.Available;
        if (writeable < available) m_ReceBuffer.optimizeAndResize(available - writeable);

        if (exResvDiscardSize > 0 && m_ReceBuffer.writeableBytes() <= 0)
        {
            if (!Discard(socket)) return;
            if (socket.Available == 0 || m_ReceBuffer.writeableBytes() <= 0) return;
        }

        int received = socket.Receive(m_ReceBuffer.Data, m_ReceBuffer.writeIndex(), m_ReceBuffer.writeableBytes(), SocketFlags.None, out var error);
        if (error == SocketError.WouldBlock) return;
        if (error != SocketError.Success) throw new SocketException((int)error);
        if (received == 0)
        {
            PeerClosed();
            return;
        }
        m_ReceBuffer.moveWriteIndex(received);
        while (true)
        {
            var messages = m_Parser.Parse(m_ReceBuffer, out exResvDiscardSize);
            if (messages is null)
            {
                // Whatever came before the bad header has been delivered above.
                EngineLog.LogError($"TcpNetwork {m_id}: a frame header that cannot be a frame; closing the connection");
                onError();
                return;
            }
            if (messages.Count == 0) return;
            // The frames of one read reach the main thread in the same frame.
            var events = new List<INetCommand>(messages.Count);
            foreach (var message in messages) events.Add(new OnDataReceived(m_id, message));
            GameNetworkManager.Inst.AddCommands(events);
        }
    }

    /// <summary>
    /// Throws away the rest of a frame too large for the receive buffer, overwriting its bytes at the
    /// head. False when the peer ended the stream meanwhile (already handled).
    /// </summary>
    bool Discard(Socket socket)
    {
        int chunk = Math.Min(exResvDiscardSize, m_ReceBuffer.DataLength);
        do
        {
            int received = socket.Receive(m_ReceBuffer.Data, m_ReceBuffer.Offset, Math.Min(chunk, exResvDiscardSize), SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock) break;
            if (error != SocketError.Success) throw new SocketException((int)error);
            if (received == 0)
            {
                PeerClosed();
                return false;
            }
            exResvDiscardSize -= received;
        }
        while (exResvDiscardSize > 0 && socket.Available > 0);

        if (exResvDiscardSize <= 0)
        {
            exResvDiscardSize = 0;
            m_ReceBuffer.moveWriteTo(m_ReceBuffer.Offset);
        }
        EngineLog.LogError(OversizedFrameLog);
        return true;
    }

    void PeerClosed()
    {
        m_RecvClosed = true;
        ShutdownDirection(SocketShutdown.Receive);
        ReportDisconnect();
        onDestroy();
    }

    void onWrite()
    {
        if (!m_Connected)
        {
            m_Connected = true;
            Post(new OnConnected(m_id));
            return;
        }
        var socket = m_Socket!;
        int done = 0;
        foreach (var buffer in m_SendList)
        {
            int length = buffer.DataLength;
            int sent = socket.Send(buffer.Data, buffer.Offset, length, SocketFlags.None, out var error);
            if (error != SocketError.Success && error != SocketError.WouldBlock) throw new SocketException((int)error);
            if (sent > 0) m_SendQueued -= sent;
            if (sent < length)
            {
                if (sent > 0) buffer.Skip(sent);
                break;
            }
            NetBuffer.ReleaseBuffer(buffer);
            done++;
        }
        m_SendList.RemoveRange(0, done);
        FinishSendShutdown();
        onDestroy();
    }

    void FinishSendShutdown()
    {
        if (!m_SendClosed || m_SendShutDown || m_SendList.Count > 0) return;
        m_SendShutDown = true;
        ShutdownDirection(SocketShutdown.Send);
    }

    void ShutdownDirection(SocketShutdown direction)
    {
        try { m_Socket?.Shutdown(direction); }
        catch (SocketException)
        {
            // Not connected (yet, or any more): nothing to shut down.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    void onError()
    {
        if (m_Destroyed) return;
        if (!m_Connected) Post(new OnConnectFail(m_id));
        else ReportDisconnect();
        Destroy();
    }

    /// <summary>The end of a connection is reported once, whether it came from the peer or an error.</summary>
    void ReportDisconnect()
    {
        if (m_DisconnectReported) return;
        m_DisconnectReported = true;
        Post(new OnDisconncted(m_id));
    }

    void onDestroy()
    {
        if (m_RecvClosed && m_SendClosed && m_SendList.Count == 0) Destroy();
    }

    void Destroy()
    {
        if (m_Destroyed) return;
        m_Destroyed = true;
        SocketManager.RemoveNetWork(this);
        foreach (var buffer in m_SendList) NetBuffer.ReleaseBuffer(buffer);
        m_SendList.Clear();
        m_SendQueued = 0;
        CloseSocket();
    }

    internal void CloseSocket()
    {
        m_Attempt?.Abandon();
        try { m_Socket?.Close(); }
        catch (Exception)
        {
        }
    }

    static void Post(INetCommand e) => GameNetworkManager.Inst.AddCommand(e);

    /// <summary>
    /// One connect attempt. Its completion signals the waiting socket thread only while the thread still
    /// waits; once given up, a late completion changes nothing.
    /// </summary>
    sealed class ConnectAttempt(Socket socket, ManualResetEvent done)
    {
        readonly object sync = new();
        bool abandoned;

        public Socket Socket { get; } = socket;

        public void Complete()
        {
            lock (sync)
            {
                if (!abandoned) done.Set();
            }
        }

        public void Abandon()
        {
            lock (sync) abandoned = true;
        }
    }
}
