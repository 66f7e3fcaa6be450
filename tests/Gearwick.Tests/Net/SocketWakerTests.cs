using System.Net.Sockets;
using Gearwick.Net;

namespace Gearwick.Tests.Net;

public class SocketWakerTests
{
    [Fact]
    public void AWakeMakesTheWaitReadableOnceAndADrainEndsIt()
    {
        using var waker = new SocketWaker();
        Assert.False(waker.Socket.Poll(0, SelectMode.SelectRead));

        waker.Wake();
        waker.Wake();
        Assert.True(waker.Socket.Poll(5_000_000, SelectMode.SelectRead));
        // One byte in flight however many wakes came before the drain.
        Assert.Equal(1, waker.Socket.Available);

        waker.Drain();
        Assert.False(waker.Socket.Poll(0, SelectMode.SelectRead));

        waker.Wake();
        var ready = new List<Socket> { waker.Socket };
        Socket.Select(ready, null, null, 5_000_000);
        Assert.Single(ready);
    }
}
