/*
 * Checks that SocketWaker can interrupt a socket wait: wakes make its socket readable with a
 * single byte, and a drain makes it quiet again.
 */
using System.Net.Sockets;
using Gearwick.Net;

namespace Gearwick.Tests.Net;

public class SocketWakerTests
{
    [Fact]
    public void AWakeMakesTheWaitReadableOnceAndADrainEndsIt()
    {
        using var waker = new SocketWaker();
        var socket = waker.Socket!;
        Assert.False(socket.Poll(0, SelectMode.SelectRead));

        waker.Wake();
        waker.Wake();
        Assert.True(socket.Poll(5_000_000, SelectMode.SelectRead));
        // One byte in flight however many wakes came before the drain.
        Assert.Equal(1, socket.Available);

        waker.Drain();
        Assert.False(socket.Poll(0, SelectMode.SelectRead));

        // A drained waker must signal again; Select leaves only ready sockets in the list.
        waker.Wake();
        var ready = new List<Socket> { socket };
        Socket.Select(ready, null, null, 5_000_000);
        Assert.Single(ready);
    }
}
