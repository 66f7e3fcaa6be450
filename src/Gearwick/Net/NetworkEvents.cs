using Gearwick.Engine;

namespace Gearwick.Net;

// Events the socket thread posts to the main thread; each runs there. An id that has left the
// connection manager's map does nothing (a failed connect is still logged).

public sealed class OnConnected(int id) : INetCommand
{
    readonly int m_id = id;

    public void Execute() => GameNetworkManager.Inst.GetNetworkById(m_id)?.OnConnected();
}

public sealed class OnConnectFail(int id) : INetCommand
{
    readonly int m_id = id;

    public void Execute()
    {
        var network = GameNetworkManager.Inst.GetNetworkById(m_id);
        EngineLog.Log("OnConnectFail - " + network + " m_id - " + m_id);
        network?.OnConnectFailed();
    }
}

public sealed class OnDataReceived(int id, INetMessage data) : INetCommand
{
    readonly int m_id = id;
    readonly INetMessage m_data = data;

    public void Execute() => GameNetworkManager.Inst.GetNetworkById(m_id)?.OnDataReceived(m_data);
}

public sealed class OnDisconncted(int id) : INetCommand
{
    readonly int m_id = id;

    public void Execute() => GameNetworkManager.Inst.GetNetworkById(m_id)?.OnDisconnected();
}
