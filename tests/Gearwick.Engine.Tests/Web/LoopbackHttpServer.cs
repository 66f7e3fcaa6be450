/*
 * Gives web tests a real HTTP peer on 127.0.0.1. The constructor starts listening and launches an
 * accept loop that nobody awaits; each connection then gets its own task, which reads one request,
 * records it and passes it with the stream to the test's handler. The connection closes when the
 * handler's task ends, so it carries a single request. Dispose ends the accepting but does not
 * wait for handlers still running.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gearwick.Engine.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on loopback: records each request and answers through a handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which Url reads back from the started listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<Request, NetworkStream, Task> _handler;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled under a lock on the list before the handler runs, so an answered request has already
    /// been recorded.
    /// </summary>
    public readonly List<Request> Requests = new();

    public LoopbackHttpServer(Func<Request, NetworkStream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Writes a whole response with a Content-Length and closes the connection.</summary>
    public static async Task Respond(NetworkStream s, int status, string reason, byte[] body, params (string, string)[] headers)
    {
        // The length counts bytes, not characters: "héllo" is 5 characters but 6 bytes in UTF-8.
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var (k, v) in headers) head.Append(k).Append(": ").Append(v).Append("\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public static Task Respond(NetworkStream s, int status, string reason, string body, params (string, string)[] headers) =>
        Respond(s, status, reason, Encoding.UTF8.GetBytes(body), headers);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                lock (Requests) Requests.Add(request);
                await _handler(request, stream);
            }
            catch { }
        }
    }

    static async Task<Request> ReadRequest(NetworkStream s)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly after the blank line, so no part of the body is
        // swallowed with the head.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await s.ReadAsync(one) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int c = line.IndexOf(':');
            headers[line[..c].Trim()] = line[(c + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // Without a Content-Length, or with 0, the body stays empty.
        if (headers.TryGetValue("Content-Length", out var len) && int.Parse(len) > 0)
        {
            body = new byte[int.Parse(len)];
            await s.ReadExactlyAsync(body);
        }
        return new Request(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
