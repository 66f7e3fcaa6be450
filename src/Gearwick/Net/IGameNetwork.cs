namespace Gearwick.Net;

/// <summary>The main thread's view of one connection.</summary>
public interface IGameNetwork
{
    int GetId();
    void Send(INetMessage message);
    void Shutdown();
    void CloseRecv();
    void SetNetworkEncryptCipher(byte value);
    void DropSend(bool drop);
    void OnConnected();
    void OnConnectFailed();
    void OnDisconnected();
    void OnDataReceived(INetMessage message);
}

/// <summary>Receives every event of the connections it was given to, on the main thread.</summary>
public interface IGameNetworkHandler
{
    void OnConnected(IGameNetwork network);
    void OnConnectFailed(IGameNetwork network);
    void OnDisconnected(IGameNetwork network);
    void OnDataReceived(IGameNetwork network, INetMessage message);
}
