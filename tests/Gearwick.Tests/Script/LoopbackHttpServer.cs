/*
 * Serves HTTP on the loopback address for script tests and keeps a record of what arrived. The
 * constructor picks a port, starts the listener and launches the accept loop in the background.
 * The loop hands each request to a task of its own, which reads the body, records the request,
 * awaits the caller's handler and writes the answer. Handlers run at the same time as the test, so
 * the record is guarded by a lock. Dispose stops the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gearwick.Tests.Script;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string ContentType, long? ContentLength, string Body);

/// <summary>An HTTP server on a free loopback port that records requests and answers with a handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Func<SeenRequest, Task<(int Status, string Body)>> respond;
    readonly List<SeenRequest> seen = [];

    public LoopbackHttpServer(Func<SeenRequest, Task<(int Status, string Body)>> respond)
    {
        this.respond = respond;
        int port = FreePort();
        Address = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Address);
        listener.Start();
        // Started only after listener.Start, because the loop runs while IsListening is true and
        // would otherwise end at once.
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    public IReadOnlyList<SeenRequest> Seen
    {
        // Returns a copy, so a test can walk through it while further requests are being added.
        get { lock (seen) return seen.ToArray(); }
    }

    public static int FreePort()
    {
        // Port 0 asks the system for an unused port. The probe is stopped before returning so the
        // number can be bound by the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // A pending wait throws when the listener is stopped or closed, which is the normal
            // way out of this loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a handler that delays its answer does not hold up the next request.
            _ = Task.Run(() => Handle(context));
        }
    }

    async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            // ContentLength64 is -1 when the client sent no length, as with a chunked body, and is
            // recorded as null. A length of 0 stays 0.
            var request = new SeenRequest(context.Request.HttpMethod, context.Request.Headers["Content-Type"] ?? "",
                context.Request.ContentLength64 >= 0 ? context.Request.ContentLength64 : null, await reader.ReadToEndAsync());
            // Recorded before the handler runs, so a test can see a request whose answer is still
            // pending.
            lock (seen) seen.Add(request);
            var (status, body) = await respond(request);
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            // The length counts UTF-8 bytes, not characters: "é" is one character but two bytes.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        // Stop throws once the listener has been closed, so a second Dispose ends quietly here.
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
