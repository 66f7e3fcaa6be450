using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gearwick.GameServer;

/// <summary>
/// A small game server for the sample game, on loopback: it speaks frames of a 4-byte big-endian body
/// length and the body, answers a few scripted requests and echoes everything else.
/// </summary>
public sealed class SampleGameServer : IAsyncDisposable
{
    /// <summary>The largest body accepted; a longer announced frame closes the connection.</summary>
    public const int MaxBody = 4 * 1024 * 1024 - 4;

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task acceptLoop;
    int clients;

    SampleGameServer(TcpListener listener)
    {
        this.listener = listener;
        acceptLoop = AcceptLoop();
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes a free port (see <see cref="Port"/>).</summary>
    public static SampleGameServer Start(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        return new SampleGameServer(listener);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Connections accepted so far.</summary>
    public int Clients => Volatile.Read(ref clients);

    /// <summary>
    /// The reply to one request body: "ping" gives "pong", "hello" a greeting, "time" the server's
    /// Unix time in milliseconds, "bye" a farewell after which the server closes; anything else comes back.
    /// </summary>
    public static (byte[] Reply, bool Close) Answer(byte[] body) => Encoding.UTF8.GetString(body) switch
    {
        "ping" => ("pong"u8.ToArray(), false),
        "hello" => ("welcome to the Gearwick sample server"u8.ToArray(), false),
        "time" => (Encoding.UTF8.GetBytes(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString()), false),
        "bye" => ("bye"u8.ToArray(), true),
        _ => (body, false),
    };

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref clients);
                _ = Serve(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var header = new byte[4];
                while (!stop.IsCancellationRequested)
                {
                    if (!await ReadExactly(stream, header)) return;
                    int length = BinaryPrimitives.ReadInt32BigEndian(header);
                    if (length < 0 || length > MaxBody) return;
                    var body = new byte[length];
                    if (!await ReadExactly(stream, body)) return;
                    var (reply, close) = Answer(body);
                    var frame = new byte[4 + reply.Length];
                    BinaryPrimitives.WriteInt32BigEndian(frame, reply.Length);
                    reply.CopyTo(frame, 4);
                    await stream.WriteAsync(frame, stop.Token);
                    if (close) return;
                }
            }
            catch (IOException) { }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        }
    }

    async Task<bool> ReadExactly(NetworkStream stream, byte[] into)
    {
        int read = 0;
        while (read < into.Length)
        {
            int n = await stream.ReadAsync(into.AsMemory(read), stop.Token);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await acceptLoop; } catch (Exception) { }
        stop.Dispose();
    }
}
