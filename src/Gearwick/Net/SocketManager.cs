using System.Net.Sockets;
using Gearwick.Engine;

namespace Gearwick.Net;

/// <summary>One connection as the socket thread sees it.</summary>
public interface ISocketNetwork
{
    int GetId();
    void SendSocket(INetMessage message);
    void ShutdownSocket();
    void CloseRecvSocket();

    /// <summary>One non-blocking round of reading and writing; whether anything happened.</summary>
    bool Poll();

    /// <summary>Adds the socket to the lists whose readiness the next <see cref="Poll"/> would act on.</summary>
    void AddWaitSockets(List<Socket> read, List<Socket> write) { }
}

/// <summary>
/// The socket thread: every TCP socket of the host lives here. Each round runs the commands the main
/// thread posted and polls every connection without blocking; when nothing happened it waits, at most
/// 20 ms, until a connection can be read or written or a command is posted. The maps are touched only
/// by the socket thread; <see cref="AddCommand"/> may be called from any thread.
/// </summary>
public sealed class SocketManager
{
    const int IdleWaitMicroseconds = 20_000;

    static volatile SocketManager m_Inst = new();

    readonly Dictionary<int, ISocketNetwork> m_Networks = new();
    readonly List<ISocketNetwork> m_NetworkHepler = new();
    readonly NetCommandList m_CommandList = new();
    readonly SocketWaker m_Waker = new();
    readonly List<Socket> m_ReadWait = new(), m_WriteWait = new(), m_ErrorWait = new();
    Thread? m_Thread;

    public static SocketManager Inst => m_Inst;

    /// <summary>Starts the socket thread (once; a second call while it runs does nothing).</summary>
    public void Start()
    {
        if (m_Thread is { IsAlive: true }) return;
        m_Thread = new Thread(Loop) { IsBackground = true, Name = "Socket thread" };
        m_Thread.Start();
    }

    public void AddCommand(INetCommand command)
    {
        m_CommandList.AddCommand(command);
        m_Waker.Wake();
    }

    public static void AddNetwork(ISocketNetwork network) => m_Inst.addNetwork(network);

    public static void RemoveNetWork(ISocketNetwork network) => m_Inst.removeNetwork(network);

    public static ISocketNetwork? GetNetwork(int id) => m_Inst.getNetwork(id);

    void addNetwork(ISocketNetwork network) => m_Networks.Add(network.GetId(), network);

    void removeNetwork(ISocketNetwork network) => m_Networks.Remove(network.GetId());

    ISocketNetwork? getNetwork(int id) => m_Networks.GetValueOrDefault(id);

    internal int NetworkCount => m_Networks.Count;

    internal int PendingCommands => m_CommandList.PendingCount;

    void Loop()
    {
        while (GameNetworkManager.Inst.IsRunning)
        {
            try
            {
                m_CommandList.Execute();
                if (!Poll()) WaitIdle();
            }
            catch (Exception e)
            {
                EngineLog.LogError(e.Message);
            }
        }
    }

    /// <summary>Polls a snapshot of the connections (a poll may remove its own connection).</summary>
    public bool Poll()
    {
        if (m_Networks.Count == 0) return false;
        m_NetworkHepler.Clear();
        m_NetworkHepler.AddRange(m_Networks.Values);
        bool any = false;
        foreach (var network in m_NetworkHepler)
            any |= network.Poll();
        return any;
    }

    /// <summary>Waits until a connection is ready, a command is posted or 20 ms have passed.</summary>
    void WaitIdle()
    {
        m_ReadWait.Clear();
        m_WriteWait.Clear();
        m_ErrorWait.Clear();
        if (m_Waker.Socket is not { } wake)
        {
            Thread.Sleep(IdleWaitMicroseconds / 1000);
            return;
        }
        m_ReadWait.Add(wake);
        foreach (var network in m_Networks.Values) network.AddWaitSockets(m_ReadWait, m_WriteWait);
        // A connect that fails shows up as an error, not as readiness to write.
        m_ErrorWait.AddRange(m_WriteWait);
        try
        {
            Socket.Select(m_ReadWait, m_WriteWait.Count > 0 ? m_WriteWait : null, m_ErrorWait.Count > 0 ? m_ErrorWait : null, IdleWaitMicroseconds);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A socket closed under the wait: the next round's poll sees to it.
        }
        m_Waker.Drain();
    }

    /// <summary>
    /// Waits for the thread to end (after the running flag was cleared), closes what is left and puts a
    /// fresh instance in place. For tests, which start the TCP layer more than once per process.
    /// </summary>
    internal static void Reset()
    {
        var old = m_Inst;
        old.m_Thread?.Join(2000 + 1000);
        foreach (var network in old.m_Networks.Values)
            if (network is TcpNetwork tcp) tcp.CloseSocket();
        old.m_Waker.Dispose();
        m_Inst = new SocketManager();
    }
}
