/*
 * Compares the round trip of a small frame through Lua and the engine with that of a bare socket,
 * both against one loopback server. Run parses the options, times the plain loop, then the Lua
 * client, and prints both. In the Lua run the first send comes from the connect callback and each
 * reply triggers the next, so the exchange keeps itself going while the game loop runs. The times
 * gather in a Lua table that is read once the loop ends.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Net;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Bench.Net;

/// <summary>
/// Round trip of one small frame against a loopback echo server: through the host (Lua sends with
/// <c>NetManager:Send</c>, the socket thread writes, the reply comes back through the socket thread and
/// the frame's event drain to <c>Network.OnMessage</c>, which sends the next one), with the engine paced
/// at the given frame rate, against a plain .NET blocking socket loop. Command line:
/// echo [--fps F] [--seconds S] [--body BYTES].
/// </summary>
public static class EchoBench
{
    /// <summary>
    /// Only one frame is in flight at a time, which is why a single sentAt is enough to time each
    /// reply. BenchBody is read while this text runs, so it must be set before.
    /// </summary>
    const string Client = """
        rt = {}
        local conn, sentAt
        local body = string.rep("x", BenchBody)
        local function send() sentAt = BenchNow() net:Send(conn, 0, body) end
        Network = {
          onConnected = function(id) conn = id send() end,
          onConnectFail = function(id) error("cannot connect") end,
          onDisconnected = function(id) end,
          OnMessage = function(id, reply) rt[#rt + 1] = BenchNow() - sentAt send() end,
        }
        function setnet(n) net = n end
        """;

    public static int Run(string[] args)
    {
        int fps = 30, body = 16;
        double seconds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--fps": fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--body": body = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        EngineLog.ConsoleEnabled = false;
        // One frame per batch makes each request yield one reply. The server sends its own
        // prepared bytes, not the ones received, so only the size is echoed.
        using var server = new FrameStreamServer(body, 1);
        var plain = PlainLoop(server.Port, body, seconds);
        var host = ThroughLua(server.Port, body, fps, seconds);
        Console.WriteLine($"echo round trip of a {body}-byte frame (ms: median / p99, count), engine at {fps} frames a second ({1000.0 / fps:F1} ms a frame)");
        Console.WriteLine($"  through Lua          {Stats.Median(host):F2} / {Stats.Percentile(host, 0.99):F2}  ({host.Count}, mean {host.Average():F2})");
        Console.WriteLine($"  plain .NET socket    {Stats.Median(plain):F3} / {Stats.Percentile(plain, 0.99):F3}  ({plain.Count})");
        return 0;
    }

    static List<double> ThroughLua(int port, int body, int fps, double seconds)
    {
        GameLoop.Reset();
        GameNetworkManager.Reset();
        using var state = new LuaState();
        var clock = Stopwatch.StartNew();
        state.Register("BenchNow", new LuaDelegateCallable(state, L => { lua_pushnumber(L, clock.Elapsed.TotalMilliseconds); return 1; }), 0, 1);
        state.Types.Register<NetManager>("NetManager");
        state.DoString("BenchBody = " + body);
        state.DoString(Client);
        var net = new SceneObject("GameManager").AddComponent<NetManager>();
        net.LuaTarget = state;
        // Lua needs the manager before connecting, since onConnected sends through it at once.
        state.CallFunction("setnet", net);
        net.Initlize();
        state.DoString($"net:Connect('127.0.0.1', {port})");
        Time.TargetFrameRate = fps;
        // The run length is given in frames: 10 seconds at 30 frames a second is 300, and a
        // fraction is cut off.
        GameLoop.Run(new HeadlessBackend(), (int)(seconds * fps));
        var times = ((LuaTable)state.DoString("return rt")[0]!).ToSequence() ?? [];
        GameNetworkManager.Reset();
        GameLoop.Reset();
        // The first trip includes connecting.
        return times.Skip(1).Select(Convert.ToDouble).ToList();
    }

    static List<double> PlainLoop(int port, int body, double seconds)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(IPAddress.Loopback, port);
        // Four bytes of length come before the body, and the length counts the body alone: a body
        // of 16 makes a frame of 20 bytes.
        var frame = new byte[4 + body];
        BinaryPrimitives.WriteInt32BigEndian(frame, body);
        var reply = new byte[4 + body];
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        // Capped at 3 seconds whatever was asked for; the clock is checked only between trips.
        while (clock.Elapsed.TotalSeconds < Math.Min(seconds, 3))
        {
            long start = Stopwatch.GetTimestamp();
            socket.Send(frame);
            // TCP may deliver the reply in pieces, so reading goes on until the whole frame is in.
            for (int got = 0; got < reply.Length;) got += socket.Receive(reply, got, reply.Length - got, SocketFlags.None);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }
}
