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
}

/// <summary>
/// The socket thread: every TCP socket of the host lives here. Each round runs the commands the main
/// thread posted, polls every connection without blocking, and sleeps 20 ms when nothing happened.
/// The maps are touched only by the socket thread.
/// </summary>
public sealed class SocketManager
{
    const int IdleSleepMilliseconds = 20;

    static volatile SocketManager m_Inst = new();

    readonly Dictionary<int, ISocketNetwork> m_Networks = new();
    readonly List<ISocketNetwork> m_NetworkHepler = new();
    readonly NetCommandList m_CommandList = new();
    Thread? m_Thread;

    public static SocketManager Inst => m_Inst;

    /// <summary>Starts the socket thread (once; a second call while it runs does nothing).</summary>
    public void Start()
    {
        if (m_Thread is { IsAlive: true }) return;
        m_Thread = new Thread(Loop) { IsBackground = true, Name = "Socket thread" };
        m_Thread.Start();
    }

    public void AddCommand(INetCommand command) => m_CommandList.AddCommand(command);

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
                if (!Poll()) Thread.Sleep(IdleSleepMilliseconds);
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
        m_Inst = new SocketManager();
    }
}
