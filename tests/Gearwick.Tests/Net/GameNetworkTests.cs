/*
 * Tests how a network object and its manager pass work in both directions. Going out, creating,
 * sending and shutting down post commands to SocketManager, and the tests count those. Coming in,
 * events are queued on GameNetworkManager and reach the handler when Loop runs, or are raised by
 * calling the network object directly. Ids tie the two sides together, and the manager is reset
 * around each test so that they start at 1.
 */
using Gearwick.Engine;
using Gearwick.Net;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Net;

/// <summary>The main thread's connection objects, without a socket thread: commands only pile up.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class GameNetworkTests : IDisposable
{
    /// <summary>
    /// Writes each callback down with the network's id, so one list shows which events arrived, for
    /// which connection and in what order.
    /// </summary>
    sealed class Recorder : IGameNetworkHandler
    {
        public readonly List<string> Calls = new();
        public void OnConnected(IGameNetwork n) => Calls.Add("connected " + n.GetId());
        public void OnConnectFailed(IGameNetwork n) => Calls.Add("fail " + n.GetId());
        public void OnDisconnected(IGameNetwork n) => Calls.Add("disconnected " + n.GetId());
        public void OnDataReceived(IGameNetwork n, INetMessage m) => Calls.Add("data " + n.GetId());
    }

    readonly Recorder handler = new();
    readonly List<string> log = new();

    public GameNetworkTests()
    {
        GameNetworkManager.Reset();
        EngineLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        GameNetworkManager.Reset();
    }

    void Record(string message, string stackTrace, LogType type)
    {
        // Keeps only messages that begin with "OnConnectFail", so other log output cannot disturb
        // the exact comparison in the test.
        if (message.StartsWith("OnConnectFail", StringComparison.Ordinal)) lock (log) log.Add(message);
    }

    /// <summary>
    /// With nothing draining the queue the count only grows, so a difference between two readings
    /// is the number of commands posted.
    /// </summary>
    static int Pending => SocketManager.Inst.PendingCommands;

    [Fact]
    public void SendsPassOnlyWhenConnectedAndNotDroppedAndShutdownPostsOnce()
    {
        var network = GameNetworkManager.Inst.CreateTcpConnect("127.0.0.1", 1, handler, new DefaultParser());
        Assert.Equal(1, Pending); // the create command
        network.Send(new NetMessage());
        Assert.Equal(1, Pending);

        network.OnConnected();
        network.Send(new NetMessage());
        network.DropSend(true);
        network.Send(new NetMessage());
        network.DropSend(false);
        network.Send(new NetMessage());
        // One create plus the two sends made while connected and not dropping. The send before the
        // connection and the one during DropSend posted nothing and are not kept for later.
        Assert.Equal(3, Pending);

        network.Shutdown();
        network.Shutdown();
        network.Send(new NetMessage());
        // Only the first Shutdown adds a command. The repeat and the send after it add none.
        Assert.Equal(4, Pending);
        // Shutdown alone does not unregister the connection. CloseRecv does, and it is also what
        // tells the handler about the disconnect.
        Assert.Same(network, GameNetworkManager.Inst.GetNetworkById(1));

        network.CloseRecv();
        Assert.Equal(["connected 1", "disconnected 1"], handler.Calls);
        Assert.Null(GameNetworkManager.Inst.GetNetworkById(1));
    }

    [Fact]
    public void EventsForIdsThatLeftDoNothingButAFailedConnectIsStillLogged()
    {
        var first = GameNetworkManager.Inst.CreateTcpConnect("127.0.0.1", 1, handler, new DefaultParser());
        Assert.Equal(2, GameNetworkManager.Inst.CreateTcpConnect("127.0.0.1", 1, handler, new DefaultParser()).GetId());
        // Id 1 leaves the manager before its events arrive, as happens when an event is still
        // queued while the connection is dropped.
        GameNetworkManager.Inst.RemoveWork(first);

        GameNetworkManager.Inst.AddCommand(new OnConnected(1));
        GameNetworkManager.Inst.AddCommand(new OnDataReceived(1, new NetMessage()));
        GameNetworkManager.Inst.AddCommand(new OnConnectFail(1));
        GameNetworkManager.Inst.AddCommand(new OnConnectFail(2));
        GameNetworkManager.Inst.Loop();

        Assert.Equal(["fail 2"], handler.Calls);
        // The failure for id 1 has no network object to report to, so it gets the shorter text,
        // while id 2 is logged and passed to its handler.
        Assert.Equal(["OnConnectFail -  m_id - 1", "OnConnectFail - GameNetwork m_id - 2"], log);
    }
}
