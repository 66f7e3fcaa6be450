namespace Gearwick.Net;

/// <summary>
/// The main thread's side of the TCP layer: hands out connection ids (never reused in a run), keeps
/// the main thread's view of every connection, owns the list the socket thread posts its events into,
/// and starts and stops the socket thread. Main thread only, except <see cref="AddCommand"/> and the
/// running flag, which the socket thread uses.
/// </summary>
public sealed class GameNetworkManager
{
    public delegate bool IsBusyHandler();

    static volatile GameNetworkManager m_Inst = new();

    readonly Dictionary<int, IGameNetwork> m_GameNetworks = new();
    volatile bool m_IsRunning = true;
    readonly NetCommandList m_CommandList = new();
    IsBusyHandler? m_busyHandler;
    int m_NextId = 1;

    public static GameNetworkManager Inst => m_Inst;

    /// <summary>True from construction until <see cref="Destory"/>; the socket thread runs while it is true.</summary>
    public bool IsRunning => m_IsRunning;

    public void Initlize() => SocketManager.Inst.Start();

    /// <summary>Lets the socket thread end after its current round; sockets are not closed.</summary>
    public void Destory() => m_IsRunning = false;

    public IGameNetwork CreateTcpConnect(string host, ushort port, IGameNetworkHandler handler, INetParser parser)
    {
        int id = GenerateId();
        var network = new GameNetwork(id, host, port, handler, parser);
        m_GameNetworks.Add(id, network);
        return network;
    }

    public int GenerateId() => m_NextId++;

    public void AddWork(IGameNetwork network) => m_GameNetworks.Add(network.GetId(), network);

    public void RemoveWork(IGameNetwork network) => m_GameNetworks.Remove(network.GetId());

    public IGameNetwork? GetNetworkById(int id) => m_GameNetworks.GetValueOrDefault(id);

    public IGameNetwork? GetWork(int id) => GetNetworkById(id);

    public void AddCommand(INetCommand command) => m_CommandList.AddCommand(command);

    /// <summary>Appends events that must reach the main thread in one batch (the frames of one read).</summary>
    public void AddCommands(List<INetCommand> commands) => m_CommandList.AddCommands(commands);

    /// <summary>Runs the events the socket thread posted since the last call, in posting order.</summary>
    public void Loop() => m_CommandList.Execute();

    public void SetBusyHandler(IsBusyHandler? handler) => m_busyHandler = handler;

    public bool IsBusy(bool catchingUp) => m_busyHandler?.Invoke() ?? false;

    internal int NetworkCount => m_GameNetworks.Count;

    /// <summary>
    /// Stops the socket thread, closes every socket and starts over with fresh instances and ids from 1.
    /// For tests, which start the TCP layer more than once per process.
    /// </summary>
    internal static void Reset()
    {
        m_Inst.m_IsRunning = false;
        SocketManager.Reset();
        m_Inst = new GameNetworkManager();
    }
}
