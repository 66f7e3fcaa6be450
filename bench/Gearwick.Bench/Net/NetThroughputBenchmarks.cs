using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Net;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Bench.Net;

/// <summary>
/// Frames from a loopback server through the socket thread, the main thread's event drain and the
/// network manager to Lua's "Network.OnMessage", against a plain socket read loop that only splits the
/// frames (the ceiling). Each invocation asks for one batch of about 1 MiB and reads one; a few batches
/// are asked for ahead, so the stream never waits on a round trip or on the socket thread's idle sleep.
/// </summary>
[Config(typeof(Config))]
public class NetThroughputBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12).WithId("net"));
            AddColumn(new ThroughputColumn(false), new ThroughputColumn(true));
        }
    }

    [Params(16, 1024, 64000)]
    public int BodySize;

    public static int FramesPerBatch(int bodySize) => Math.Max(32, (1 << 20) / (bodySize + 4));

    FrameStreamServer server = null!;
    NetManager manager = null!;
    LuaState lua = null!;
    int connection;
    long consumed;
    Socket plain = null!;
    byte[] readBuffer = null!;
    int readStart, readEnd;
    const int BatchesAhead = 3;
    static readonly byte[] Request = [0, 0, 0, 2, (byte)'g', (byte)'o'];

    [GlobalSetup]
    public void Setup()
    {
        server = new FrameStreamServer(BodySize, FramesPerBatch(BodySize));

        lua = LuaState.Main;
        lua.DoString("received = 0 Network = { OnMessage = function(id, body) received = received + 1 end, onConnected = function() end, onDisconnected = function() end, onConnectFail = function() end }");
        manager = new SceneObject("GameManager").AddComponent<NetManager>();
        manager.Initlize();
        connection = manager.Connect("127.0.0.1", (ushort)server.Port);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (GameNetworkManager.Inst.GetNetworkById(connection) is not GameNetwork { IsConnected: true })
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("no connection to the bench server");
            GameNetworkManager.Inst.Loop();
            Thread.Sleep(1);
        }
        for (int i = 0; i < BatchesAhead; i++) manager.Send(connection, 0, "go"u8.ToArray());

        plain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        plain.Connect(IPAddress.Loopback, server.Port);
        readBuffer = new byte[1 << 18];
        for (int i = 0; i < BatchesAhead; i++) plain.Send(Request);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameNetworkManager.Inst.Destory();
        plain.Dispose();
        server.Dispose();
        lua.Dispose();
    }

    [Benchmark(Description = "socket thread to Lua")]
    public int ThroughSocketThreadToLua()
    {
        manager.Send(connection, 0, "go"u8.ToArray());
        // Frames drained past the last batch count toward this one.
        long target = consumed + FramesPerBatch(BodySize);
        consumed = target;
        IntPtr L = lua.L;
        while (true)
        {
            GameNetworkManager.Inst.Loop();
            lua.PushGlobal("received");
            long received = (long)lua_tonumber(L, -1);
            lua_pop(L, 1);
            if (received >= target) return (int)(received - target);
        }
    }

    [Benchmark(Baseline = true, Description = "plain socket read loop")]
    public int PlainSocketReadLoop()
    {
        plain.Send(Request);
        int target = FramesPerBatch(BodySize);
        int frames = 0;
        while (frames < target)
        {
            // Whole frames in the buffer first, then read more.
            while (frames < target && readEnd - readStart >= 4)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(readBuffer.AsSpan(readStart));
                if (readEnd - readStart < length + 4) break;
                readStart += length + 4;
                frames++;
            }
            if (frames == target) break;
            if (readStart > 0)
            {
                Buffer.BlockCopy(readBuffer, readStart, readBuffer, 0, readEnd - readStart);
                readEnd -= readStart;
                readStart = 0;
            }
            int n = plain.Receive(readBuffer, readEnd, readBuffer.Length - readEnd, SocketFlags.None);
            if (n == 0) throw new InvalidOperationException("bench server closed");
            readEnd += n;
        }
        return frames;
    }
}
