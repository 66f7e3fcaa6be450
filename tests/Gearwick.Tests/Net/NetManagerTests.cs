/*
 * Drives NetManager over real loopback TCP: the test calls it through Lua and holds the other end
 * of each connection as a plain socket. On the wire a frame is a four-byte length followed by the
 * body. What the manager reports comes back as strings in the Lua events table, and the tests step
 * frames until the expected string appears. xUnit builds a new instance of the class for each
 * test, so each one gets its own fixture and peer, and its connection ids start at 1. The fixture
 * resets process-wide engine state, so the class belongs to a collection, whose tests run one
 * after another.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Gearwick.Engine;
using Gearwick.Net;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Net;

/// <summary>The Lua-facing network manager over real loopback sockets.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class NetManagerTests : IDisposable
{
    readonly NetFixture net = new();
    readonly RawPeer peer = new();

    public void Dispose()
    {
        net.Dispose();
        peer.Dispose();
    }

    /// <summary>
    /// Returns the peer's end of a new connection and gives the manager's id for it. Accept blocks
    /// without stepping frames, so the connect has to progress off the frame loop; only the Lua
    /// event that follows needs frames.
    /// </summary>
    Socket Connected(out int id)
    {
        id = net.Connect(peer.Port);
        var socket = peer.Accept();
        net.StepUntilEvent("connected " + id);
        return socket;
    }

    /// <summary>
    /// Each case holds the bytes on the wire and the expected bodies in hex. The length 3, 0, 0, 0
    /// would be 50,331,648 if read big-endian, so it has to be taken as a little-endian 3.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Received => new()
    {
        { "two frames in one read", [0, 0, 0, 2, 0x68, 0x69, 0, 0, 0, 1, 0x21], ["6869", "21"] },
        { "little-endian small length", [3, 0, 0, 0, 1, 2, 3], ["010203"] },
        { "zero-length body", [0, 0, 0, 0], [""] },
        { "empty body between two", [0, 0, 0, 1, 0xAA, 0, 0, 0, 0, 0, 0, 0, 1, 0xBB], ["AA", "", "BB"] },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void FramesOfOneWriteReachLuaInOrderInOneFrame(string name, byte[] wire, string[] bodies)
    {
        var socket = Connected(out int id);
        socket.Send(wire);
        // The last body marks the end of the batch. For an empty body the event is "message 1 "
        // with its trailing space, which the fixture's split keeps.
        string last = $"message {id} {bodies[^1]}";
        var clock = Stopwatch.StartNew();
        // StepUntil would hide a batch spread over several frames. Here each pass first asserts
        // that no message has arrived, so if one step delivered only AA of AA, "", BB, the next
        // pass would fail. A timeout falls through to the sequence check below.
        while (!net.Events.Contains(last) && clock.ElapsedMilliseconds < 5000)
        {
            Assert.DoesNotContain(net.Events, e => e.StartsWith("message"));
            Thread.Sleep(2);
            GameLoop.Step(1f / 60);
        }
        Assert.True(bodies.Select(b => $"message {id} {b}").SequenceEqual(net.Events.Where(e => e.StartsWith("message"))), name);
    }

    [Fact]
    public void AFrameSplitByteByByteArrivesOnceWhole()
    {
        var socket = Connected(out int id);
        byte[] wire = [0, 0, 0, 5, 1, 2, 3, 4, 5];
        // Sends eight of the nine bytes, each as its own write. Accept set NoDelay, so small
        // writes are not held back to be joined, and the frames stepped in between let the reader
        // see partial headers and partial bodies.
        for (int i = 0; i < wire.Length - 1; i++)
        {
            socket.Send(wire, i, 1, SocketFlags.None);
            net.Settle(5);
        }
        Assert.DoesNotContain(net.Events, e => e.StartsWith("message"));
        socket.Send(wire, wire.Length - 1, 1, SocketFlags.None);
        net.StepUntilEvent($"message {id} 0102030405");
    }

    [Fact]
    public void AnOversizedFrameIsDiscardedWithItsLogLineAndTheStreamGoesOn()
    {
        var socket = Connected(out int id);
        var oversized = new byte[4 + 5_000_000];
        oversized[0] = 0; oversized[1] = 0x4C; oversized[2] = 0x4B; oversized[3] = 0x40; // 5,000,000 big-endian
        socket.Send(oversized);
        // This frame is readable only if exactly 5,000,000 body bytes were skipped; one byte more
        // or less and its header would be misread.
        socket.Send([0, 0, 0, 2, 0x6F, 0x6B]);
        net.StepUntilEvent($"message {id} 6F6B");
        Assert.Single(net.Events, e => e.StartsWith("message"));
        Assert.Contains(net.Log, l => l.Message == TcpNetwork.OversizedFrameLog && l.Type == LogType.Error);
    }

    [Fact]
    public void FramesBeforeABadHeaderInTheSameReadArriveAndThenTheConnectionCloses()
    {
        var socket = Connected(out int id);
        // Two good frames, "A" and "BC", then a length of four FF bytes. That reads the same in
        // both byte orders, so the little-endian reading cannot turn it into a usable length.
        socket.Send([0, 0, 0, 1, 0x41, 0, 0, 0, 2, 0x42, 0x43, 0xFF, 0xFF, 0xFF, 0xFF, 1, 2]);
        net.StepUntilEvent("disconnected " + id);
        Assert.Equal(["connected " + id, $"message {id} 41", $"message {id} 4243", "disconnected " + id], net.Events);
        Assert.Contains(net.Log, l => l.Type == LogType.Error && l.Message.Contains("cannot be a frame"));
    }

    [Fact]
    public void APeerThatStopsReadingGetsItsConnectionClosedOnceTheSendQueueIsFull()
    {
        // The limit is static, so it is put back in the finally block; otherwise later tests would
        // run with the small queue.
        int limit = TcpNetwork.MaxSendQueueBytes;
        TcpNetwork.MaxSendQueueBytes = 256 * 1024;
        try
        {
            var socket = Connected(out int id);
            socket.ReceiveBufferSize = 4096;
            net.Run("big = string.rep('x', 64 * 1024)");
            // Each frame sends 1 MB; the kernel's buffers fill, then the queue, then the connection ends.
            net.StepUntil(() =>
            {
                // The sending sits inside the condition because StepUntil evaluates it before each
                // step, which keeps the pressure up until the disconnect is seen.
                net.Run($"for i = 1, 16 do net:Send({id}, 0, big) end");
                return net.Events.Contains("disconnected " + id);
            }, 10, "the disconnect of a peer that does not read");
            Assert.Contains(net.Log, l => l.Type == LogType.Error && l.Message.Contains("does not take what is sent"));
        }
        finally { TcpNetwork.MaxSendQueueBytes = limit; }
    }

    [Fact]
    public void AMissingLuaFunctionOfTheNetworkTableIsAnErrorLine()
    {
        // Only OnMessage is removed, so Connected can still wait for its event. The message itself
        // can leave no event, which is why the test waits on the log: one error line and one
        // warning are expected.
        net.Run("Network.OnMessage = nil");
        var socket = Connected(out int id);
        socket.Send([0, 0, 0, 1, 0x33]);
        net.StepUntil(() => net.Log.Any(l => l.Type == LogType.Error && l.Message.Contains("Network.OnMessage")), 5, "the error line");
        Assert.Contains(net.Log, l => l.Type == LogType.Warning && l.Message == "Lua function Network.OnMessage not exists");
    }

    /// <summary>
    /// The first case announces 9 bytes and sends 3, the second sends 2 of the 4 header bytes, and
    /// the last announces 5,000,000 bytes and stops 500,000 short.
    /// </summary>
    public static TheoryData<string, byte[]> BadEnds => new()
    {
        { "closed in the middle of a body", [0, 0, 0, 9, 1, 2, 3] },
        { "closed in the middle of a header", [0, 0] },
        { "a length that cannot be a frame", [0xFF, 0xFF, 0xFF, 0xFF, 1, 2] },
        { "closed while an oversized frame is thrown away", [0, 0x4C, 0x4B, 0x40, .. new byte[4_500_000]] },
    };

    [Theory]
    [MemberData(nameof(BadEnds))]
    public void AStreamThatEndsBadlyGivesOneDisconnectAndNoMessage(string name, byte[] wire)
    {
        _ = name;
        var socket = Connected(out int id);
        socket.Send(wire);
        socket.Shutdown(SocketShutdown.Send);
        net.StepUntilEvent("disconnected " + id);
        // Neither a late send nor the 100 ms of frames after it may add an event. Comparing the
        // whole list would show a second disconnect as well as a stray message.
        net.Run($"net:Send({id}, 0, 'late')");
        net.Settle();
        Assert.Equal(["connected " + id, "disconnected " + id], net.Events);
    }

    [Fact]
    public void AClosedPortFailsQuicklyWithTheLogLineAndIdsCountOn()
    {
        int closed = RawPeer.ClosedPort();
        var clock = Stopwatch.StartNew();
        // A failed attempt still uses up its id, so two failures take 1 and 2 and the next connect
        // gets 3. That last connect is never accepted, as only its id matters.
        Assert.Equal(1, net.Connect(closed));
        Assert.Equal(2, net.Connect(closed));
        net.StepUntil(() => net.Events.Count == 2, 3, "two failures");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5));
        Assert.Equal(["fail 1", "fail 2"], net.Events);
        Assert.Contains(net.Log, l => l.Message == "OnConnectFail - GameNetwork m_id - 2" && l.Type == LogType.Log);
        Assert.Equal(3, net.Connect(peer.Port));
    }

    [Fact]
    public async Task AConnectThatDoesNotFinishIn2SecondsFailsAndItsLateCompletionIsIgnored()
    {
        // A listener whose queue is full drops new connection attempts, so they hang.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        full.Listen(1);
        var port = ((System.Net.IPEndPoint)full.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        // Connects until one attempt is still pending after 200 ms, which shows that the queue is
        // full. The sockets stay in the list so that they keep their places until the finally
        // block.
        while (true)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(filler);
            var connect = filler.ConnectAsync(System.Net.IPAddress.Loopback, port);
            if (await Task.WhenAny(connect, Task.Delay(200)) != connect) break;
        }
        try
        {
            var clock = Stopwatch.StartNew();
            int id = net.Connect(port);
            net.StepUntilEvent("fail " + id, 4);
            Assert.InRange(clock.Elapsed.TotalSeconds, 1.9, 3.0);

            // Make room so the abandoned attempt could still complete now.
            full.Blocking = false;
            while (full.Poll(0, SelectMode.SelectRead)) full.Accept().Dispose();
            // A late completion would show up as a second event after the failure.
            net.Settle(50);
            Assert.Equal(["fail " + id], net.Events);

            var socket = Connected(out int next);
            socket.Send([0, 0, 0, 1, 0x01]);
            net.StepUntilEvent($"message {next} 01");
        }
        finally
        {
            foreach (var f in fillers) f.Dispose();
        }
    }

    [Fact]
    public void SentBodiesGoOnTheWireWithABigEndianLength()
    {
        var socket = Connected(out int id);
        // The nil body goes out as a bare zero length, and Lua turns the escape into a zero byte
        // that must not cut the body short. That makes 4 + 7 + 7 = 18 bytes; the argument 7 does
        // not appear among them.
        net.Run($"net:Send({id}, 7, nil) net:Send({id}, 7, 'ABC') net:Send({id}, 7, 'a\\0b')");
        net.Settle(20);
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 3, 0x41, 0x42, 0x43, 0, 0, 0, 3, 0x61, 0, 0x62 }, RawPeer.ReadExactly(socket, 18));
    }

    [Fact]
    public void SendsBeforeConnectingOrOnUnknownIdsAreDropped()
    {
        int id = net.Connect(peer.Port);
        // No frame has been stepped yet, so these calls come before the connected event. Had
        // 'early' been sent, the first length read below would be 5 instead of 1.
        net.Run($"net:Send({id}, 0, 'early') net:Send(99, 0, 'x') net:Close(99)");
        var socket = peer.Accept();
        net.StepUntilEvent("connected " + id);
        net.Run($"net:Send({id}, 0, 'Z')");
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0x5A }, RawPeer.ReadExactly(socket, 5));
    }

    [Fact]
    public void ABodyThatCannotBeFramedIsRefusedWithoutPuttingItsHeaderOnTheWire()
    {
        var socket = Connected(out int id);
        // With its four-byte header this body comes to MAX_BUFFER_SIZE + 1, one byte over. A
        // header sent before the refusal would stand ahead of the 'ok' frame below.
        var tooLong = new byte[NetBuffer.MAX_BUFFER_SIZE - 3];
        net.Net.Send(id, 0, tooLong);
        net.Run($"net:Send({id}, 0, 'ok')");
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0x6F, 0x6B }, RawPeer.ReadExactly(socket, 6));
        net.StepUntil(() => net.Log.Any(l => l.Type == LogType.Error && l.Message.Contains("cannot be framed")), 2, "the refusal");
    }

    [Fact]
    public void CloseSendsWhatWasQueuedThenEndsTheStreamAndLateDataReportsIdZero()
    {
        var socket = Connected(out int id);
        net.Run($"net:Send({id}, 0, 'last') net:Close({id})");
        Assert.Equal(new byte[] { 0, 0, 0, 4, 0x6C, 0x61, 0x73, 0x74 }, RawPeer.ReadExactly(socket, 8));
        Assert.True(RawPeer.ReadsEndOfStream(socket));

        // Close ended only the manager's sending direction, so the peer can still write. Such a
        // message reaches Lua with id 0, while the later disconnect carries the real id and comes
        // once the peer ends its side too.
        socket.Send([0, 0, 0, 1, 0x7A]);
        net.StepUntilEvent("message 0 7A");
        socket.Shutdown(SocketShutdown.Send);
        net.StepUntilEvent("disconnected " + id);
        net.StepUntil(() => SocketManager.Inst.NetworkCount == 0, 2, "the socket to be released");
        Assert.Equal(0, GameNetworkManager.Inst.NetworkCount);
    }

    [Fact]
    public void ManyConnectionsAtOnceEachGetTheirOwnReplies()
    {
        const int count = 40;
        // ToList runs the connects once; a lazy sequence would connect again at each enumeration.
        var ids = Enumerable.Range(0, count).Select(_ => net.Connect(peer.Port)).ToList();
        var sockets = ids.Select(_ => peer.Accept()).ToList();
        net.StepUntil(() => net.Events.Count(e => e.StartsWith("connected")) == count, 5, "all connections");
        // Ids 1 to 40 each fit in one byte, so the body is the id itself. Id 40 comes back as
        // "message 40 28".
        foreach (int id in ids) net.Run($"net:Send({id}, 0, string.char({id}))");

        // The peer cannot tell which socket is which id until it reads the body; it answers on the same socket.
        foreach (var socket in sockets)
        {
            var frame = RawPeer.ReadExactly(socket, 5);
            socket.Send([1, 0, 0, 0, frame[4]]);
        }
        net.StepUntil(() => net.Events.Count(e => e.StartsWith("message")) == count, 5, "all replies");
        foreach (int id in ids) Assert.Contains($"message {id} {id:X2}", net.Events);
    }

    [Fact]
    public void AnErrorInALuaCallbackIsLoggedAndLaterEventsStillArrive()
    {
        net.Run("Network.onConnected = function(id) error('boom') end");
        var socket = Connected2(out int id);
        socket.Send([0, 0, 0, 1, 0x33]);
        net.StepUntilEvent($"message {id} 33");
        Assert.Contains(net.Log, l => l.Type == LogType.Error && l.Message.Contains("boom"));
    }

    /// <summary>
    /// Stands in for Connected when onConnected throws: no "connected" event is recorded then, so
    /// it waits for the error in the log.
    /// </summary>
    Socket Connected2(out int id)
    {
        id = net.Connect(peer.Port);
        var socket = peer.Accept();
        net.StepUntil(() => net.Log.Any(l => l.Message.Contains("boom")), 5, "the failing callback");
        return socket;
    }
}
