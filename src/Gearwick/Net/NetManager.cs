using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Net;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

/// <summary>
/// The manager ("NetManager") through which the Lua game talks to its game server over TCP. Lua opens
/// connections by host and port, sends byte bodies and closes connections; every connection event
/// reaches Lua as a call of "Network.onConnected", "Network.onConnectFail", "Network.onDisconnected"
/// or "Network.OnMessage". Each frame it runs the events the socket thread posted, so every Lua
/// callback runs on the main thread. Main thread only.
/// </summary>
public class NetManager : Manager, IGameNetworkHandler
{
    const string OnConnectedFunction = "Network.onConnected";
    const string OnConnectFailFunction = "Network.onConnectFail";
    const string OnDisconnectedFunction = "Network.onDisconnected";
    const string OnMessageFunction = "Network.OnMessage";

    /// <summary>Connections that reported "connected" and were not closed by Lua.</summary>
    readonly Dictionary<int, IGameNetwork> m_streams = new();

    /// <summary>The state the Lua callbacks run in; null means the game's shared state.</summary>
    internal LuaState? LuaTarget { get; set; }

    /// <summary>Starts the socket thread; called once by the start sequence.</summary>
    public void Initlize() => GameNetworkManager.Inst.Initlize();

    /// <summary>Opens a connection; the outcome arrives later as "Network.onConnected" or "Network.onConnectFail" with the returned id.</summary>
    public int Connect(string host, ushort port) =>
        GameNetworkManager.Inst.CreateTcpConnect(host, port, this, new DefaultParser()).GetId();

    /// <summary>Sends one frame on a connected id; the code is not sent. A missing body sends an empty frame.</summary>
    public void Send(int id, int code, byte[]? body)
    {
        var message = new NetMessage();
        message.SetBody(body ?? []);
        if (m_streams.TryGetValue(id, out var network)) network.Send(message);
    }

    /// <summary>Closes the sending direction of a connected id; the socket is released once the receiving side has ended too.</summary>
    public void Close(int id)
    {
        if (!m_streams.Remove(id, out var network)) return;
        network.Shutdown();
    }

    public void OnConnected(IGameNetwork network)
    {
        m_streams[network.GetId()] = network;
        CallLua(OnConnectedFunction, network.GetId(), null);
    }

    public void OnConnectFailed(IGameNetwork network) => CallLua(OnConnectFailFunction, network.GetId(), null);

    public void OnDisconnected(IGameNetwork network)
    {
        try { CallLua(OnDisconnectedFunction, network.GetId(), null); }
        finally { GameNetworkManager.Inst.RemoveWork(network); }
    }

    /// <summary>Reports the body under the id Lua knows the connection by, 0 once Lua closed it.</summary>
    public void OnDataReceived(IGameNetwork network, INetMessage message)
    {
        int id = 0;
        foreach (var (streamId, stream) in m_streams)
        {
            if (!ReferenceEquals(stream, network)) continue;
            id = streamId;
            break;
        }
        CallLua(OnMessageFunction, id, message.GetBody());
    }

    protected override void OnFrame() => GameNetworkManager.Inst.Loop();

    protected override void OnDestroying() => GameNetworkManager.Inst.Destory();

    LuaState? TargetState => LuaTarget ?? (LuaState.HasMain ? LuaState.Main : null);

    /// <summary>The miss as the binding logs it, and the lost event at error level.</summary>
    static void Missing(string function, int id)
    {
        LuaLog.Warning("Lua function " + function + " not exists");
        EngineLog.LogError($"NetManager: connection {id}: the event for {function} was dropped, the Lua function is missing");
    }

    /// <summary>
    /// Calls a Lua function with the id (and the body as a binary-safe string). A missing function is
    /// logged and skipped; a Lua error is raised to the event loop, which logs it.
    /// </summary>
    void CallLua(string function, int id, byte[]? body)
    {
        var state = TargetState;
        if (state is null || state.IsClosed)
        {
            Missing(function, id);
            return;
        }
        IntPtr L = state.L;
        int top = lua_gettop(L);
        state.PushGlobal(function);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            Missing(function, id);
            return;
        }
        lua_pushinteger(L, id);
        if (body is not null) PushBytes(L, body);
        state.PCall(body is null ? 1 : 2, 0);
    }
}
