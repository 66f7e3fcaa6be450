/*
 * Runs the sample server against real client connections made from Lua. NetFixture opens the
 * connections, steps the game loop until an awaited event shows up and keeps the events as text,
 * with message bodies in hex. xUnit calls InitializeAsync and DisposeAsync around each test case,
 * so each one has its own server and starts with no clients.
 */
using System.Text;
using Gearwick.GameServer;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Net;

/// <summary>The sample game server, started on a free port, as the game reaches it from Lua.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class GameServerTests : IAsyncLifetime
{
    readonly NetFixture net = new();
    SampleGameServer server = null!;

    public Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so clients must read the real one from
        // server.Port.
        server = SampleGameServer.Start(0);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The clients are closed before the server they are connected to.
        net.Dispose();
        await server.DisposeAsync();
    }

    static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData("ping", "pong")]
    [InlineData("hello", "welcome to the Gearwick sample server")]
    [InlineData("any bytes", "any bytes")]
    [InlineData("", "")]
    public void ScriptedRepliesAndEchoReachLua(string request, string reply)
    {
        int id = net.Connect(server.Port);
        net.StepUntilEvent("connected " + id);
        // The request is pasted into a single-quoted Lua string, so test data must not contain
        // quotes or backslashes.
        net.Run($"net:Send({id}, 1, '{request}')");
        net.StepUntilEvent($"message {id} {Hex(reply)}");
    }

    [Fact]
    public void ByeIsAnsweredThenTheServerCloses()
    {
        int id = net.Connect(server.Port);
        net.StepUntilEvent("connected " + id);
        net.Run($"net:Send({id}, 1, 'time') net:Send({id}, 1, 'bye')");
        net.StepUntilEvent("disconnected " + id);
        var events = net.Events;
        // The event reads "message", id, hex body, so index 2 is the body. It holds the server's
        // time in Unix milliseconds and cannot be predicted, so it is checked by range.
        string time = Encoding.UTF8.GetString(Convert.FromHexString(events[1].Split(' ')[2]));
        Assert.InRange(long.Parse(time), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal(["connected " + id, events[1], $"message {id} {Hex("bye")}", "disconnected " + id], events);
    }

    [Fact]
    public void ManyClientsAtOnce()
    {
        var ids = Enumerable.Range(0, 30).Select(_ => net.Connect(server.Port)).ToList();
        net.StepUntil(() => net.Events.Count == ids.Count, 5, "all connections");
        foreach (int id in ids) net.Run($"net:Send({id}, 1, 'ping')");
        // Each client adds one connected event and one reply, so 30 clients make 60 events.
        net.StepUntil(() => net.Events.Count == 2 * ids.Count, 5, "all replies");
        foreach (int id in ids) Assert.Contains($"message {id} {Hex("pong")}", net.Events);
        Assert.Equal(ids.Count, server.Clients);
    }
}
