using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Net;

namespace Gearwick.Tests.Net;

/// <summary>
/// A fresh engine world and TCP layer with a <see cref="NetManager"/> on a scene object, its socket
/// thread started, and a Lua state whose Network table records every call into "events" (bodies in
/// hex). Lua holds the manager as the global "net". Records the engine log.
/// </summary>
sealed class NetFixture : IDisposable
{
    const string Recorder = """
        events = {}
        local function hex(s)
          if #s > 64 then return "#" .. #s end
          return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end))
        end
        local function add(text) events[#events + 1] = text end
        Network = {
          onConnected = function(id) add("connected " .. id) end,
          onConnectFail = function(id) add("fail " .. id) end,
          onDisconnected = function(id) add("disconnected " .. id) end,
          OnMessage = function(id, body) add("message " .. id .. " " .. hex(body)) end,
        }
        function setnet(n) net = n end
        """;

    readonly List<(string Message, LogType Type)> log = new();

    public LuaState Lua { get; } = new();

    public NetManager Net { get; }

    public NetFixture()
    {
        GameLoop.Reset();
        GameNetworkManager.Reset();
        NetBuffer.ClearPool();
        EngineLog.MessageLogged += Record;
        Lua.Types.Register<NetManager>("NetManager");
        Lua.DoString(Recorder);
        Net = new SceneObject("GameManager").AddComponent<NetManager>();
        Net.LuaTarget = Lua;
        Lua.CallFunction("setnet", Net);
        Net.Initlize();
    }

    public int Connect(int port) => Convert.ToInt32(Lua.DoString($"return net:Connect('127.0.0.1', {port})")[0]);

    public void Run(string lua) => Lua.DoString(lua);

    public List<string> Events => ((string)Lua.DoString("return table.concat(events, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    public List<(string Message, LogType Type)> Log
    {
        get { lock (log) return log.ToList(); }
    }

    /// <summary>Steps frames until the condition holds; fails after the deadline.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 5, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what ?? "a condition"}; events: {string.Join(" | ", Events)}");
            GameLoop.Step(1f / 60);
            Thread.Sleep(1);
        }
    }

    public void StepUntilEvent(string text, double seconds = 5) => StepUntil(() => Events.Contains(text), seconds, text);

    /// <summary>Steps frames for a short while so anything that was going to arrive has arrived.</summary>
    public void Settle(int milliseconds = 100)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            GameLoop.Step(1f / 60);
            Thread.Sleep(2);
        }
    }

    void Record(string message, string stackTrace, LogType type)
    {
        lock (log) log.Add((message, type));
    }

    public void Dispose()
    {
        GameLoop.Reset();
        GameNetworkManager.Reset();
        EngineLog.MessageLogged -= Record;
        Lua.Dispose();
    }
}

/// <summary>A loopback TCP peer written with plain sockets: the test writes and reads the raw bytes.</summary>
sealed class RawPeer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<Socket> accepted = new();

    public RawPeer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A port nothing listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public Socket Accept()
    {
        var task = listener.AcceptSocketAsync();
        Assert.True(task.Wait(TimeSpan.FromSeconds(5)), "no connection arrived");
        var socket = task.Result;
        socket.NoDelay = true;
        socket.ReceiveTimeout = 5000;
        accepted.Add(socket);
        return socket;
    }

    public static byte[] ReadExactly(Socket socket, int count)
    {
        var bytes = new byte[count];
        int read = 0;
        while (read < count)
        {
            int n = socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException($"peer ended after {read} of {count} bytes");
            read += n;
        }
        return bytes;
    }

    /// <summary>True when the peer ended its sending direction (reads 0) within the time.</summary>
    public static bool ReadsEndOfStream(Socket socket) => socket.Receive(new byte[1]) == 0;

    public void Dispose()
    {
        foreach (var s in accepted) s.Dispose();
        listener.Stop();
    }
}
