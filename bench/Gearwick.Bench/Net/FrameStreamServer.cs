/*
 * Serves prepared frames over loopback to the network benchmarks. The constructor builds the batch
 * once, starts listening and launches the accept loop, which gives each connection its own serving
 * task. These tasks share the read-only batch and the stop token, through which Dispose ends their
 * pending waits.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Gearwick.Bench.Net;

/// <summary>
/// A loopback server for the throughput runs: for every request frame it receives it writes one batch
/// of frames (4-byte big-endian length and a body of the chosen size) in one go.
/// </summary>
sealed class FrameStreamServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which callers read from Port.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly byte[] batch;
    readonly CancellationTokenSource stop = new();

    public FrameStreamServer(int bodySize, int framesPerBatch)
    {
        batch = new byte[(bodySize + 4) * framesPerBatch];
        for (int i = 0; i < framesPerBatch; i++)
        {
            var frame = batch.AsSpan(i * (bodySize + 4), bodySize + 4);
            BinaryPrimitives.WriteInt32BigEndian(frame, bodySize);
            // The fill is the frame's index cut to a byte, so frame 256 is filled with 0 again.
            frame[4..].Fill((byte)i);
        }
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    async Task AcceptLoop()
    {
        try
        {
            while (true) _ = Serve(await listener.AcceptSocketAsync(stop.Token));
        }
        catch (Exception) { }
    }

    async Task Serve(Socket socket)
    {
        using (socket)
        {
            socket.NoDelay = true;
            var header = new byte[4];
            try
            {
                while (true)
                {
                    if (!await Fill(socket, header)) return;
                    // The request body is read only to reach the next header; its content does not
                    // affect the reply.
                    var body = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
                    if (!await Fill(socket, body)) return;
                    await socket.SendAsync(batch, SocketFlags.None, stop.Token);
                }
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Returns true once the array is full, at once for an empty one, and false if the peer closes
    /// first.
    /// </summary>
    async Task<bool> Fill(Socket socket, byte[] into)
    {
        int read = 0;
        while (read < into.Length)
        {
            int n = await socket.ReceiveAsync(into.AsMemory(read), SocketFlags.None, stop.Token);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
