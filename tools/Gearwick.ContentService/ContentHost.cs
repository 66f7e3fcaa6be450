/*
 * Serves one folder's files over HTTP and misbehaves on demand. StartAsync hands a single
 * FaultTable to three places: a connection hook that may drop a new connection, the admin route
 * that edits the table, and the catch-all route that serves files. For each file request, Serve
 * takes at most one fault from the table and shapes the answer by its kind. Admin calls and file
 * requests run concurrently on that shared table, so a new fault affects the next matching
 * request. Dispose the host to stop listening.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Gearwick.ContentService;

/// <summary>
/// The content distribution service: serves the files of one folder over HTTP on 127.0.0.1 (every
/// response carries a Date header), with faults injected for tests. Admin endpoints, loopback only:
/// POST /_admin/fault (a <see cref="Fault"/> as JSON), POST /_admin/refuse?count=N, POST /_admin/clear,
/// GET /_admin/requests (the paths served so far, one a line), GET /_admin/ranges (those with a Range
/// header, "PATH RANGE"). Files are served whole or, for a "Range: bytes=N-" request, from byte N (206).
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    /// <summary>
    /// ContentServiceProcess posts names such as "cutAt" and kinds as text such as "Cut"; the
    /// case-insensitive names and the enum converter let both bind to the Fault record.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };

    readonly WebApplication _app;

    ContentHost(WebApplication app, FaultTable faults, string root)
    {
        _app = app;
        Faults = faults;
        Root = root;
    }

    public FaultTable Faults { get; }
    public string Root { get; }
    public int Port { get; private set; }

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0: a free port).</summary>
    public static async Task<ContentHost> StartAsync(string root, int port, IEnumerable<Fault>? faults = null)
    {
        var table = new FaultTable();
        // The table is filled before the server listens, so even the first request meets these
        // faults.
        foreach (var f in faults ?? Array.Empty<Fault>()) table.Add(f);
        string fullRoot = Path.GetFullPath(root);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The refusal check runs below HTTP, before a request is read, so a refused connection
        // leaves nothing in the request log. It counts connections, not requests: a client reusing
        // an open connection uses up no refusal, while a new admin connection does.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port, listen =>
            listen.Use(next => async connection =>
            {
                if (table.TakeRefusal())
                {
                    connection.Abort();
                    return;
                }
                await next(connection);
            })));
        var app = builder.Build();
        var host = new ContentHost(app, table, fullRoot);
        // The literal segment outranks the catch-all route, so these admin calls don't reach Serve
        // and are not logged.
        app.Map("/_admin/{action}", host.Admin);
        app.Map("/{**path}", host.Serve);
        await app.StartAsync();
        // With port 0 the real number exists only once the server has started, so Port is read
        // back from the bound address.
        var address = app.Urls.First();
        host.Port = new Uri(address).Port;
        return host;
    }

    async Task Admin(HttpContext context, string action)
    {
        switch (action)
        {
            case "fault":
                var fault = await JsonSerializer.DeserializeAsync<Fault>(context.Request.Body, Json);
                if (fault == null) { context.Response.StatusCode = 400; return; }
                Faults.Add(fault);
                break;
            case "refuse":
                // A missing or unreadable count means 1; 0 withdraws the refusals still pending.
                Faults.RefuseConnections(int.TryParse(context.Request.Query["count"], out int n) ? n : 1);
                break;
            case "clear":
                Faults.Clear();
                break;
            case "requests":
                await context.Response.WriteAsync(string.Join("\n", Faults.Requests()));
                break;
            case "ranges":
                await context.Response.WriteAsync(string.Join("\n", Faults.Ranges()));
                break;
            default:
                context.Response.StatusCode = 404;
                break;
        }
    }

    async Task Serve(HttpContext context, string? path)
    {
        path ??= "";
        string? range = context.Request.Headers.Range.ToString();
        // Taken before the file lookup, so a path without a file is still logged and can still
        // have a fault. A missing Range header arrives here as "", which is not logged as a range.
        var fault = Faults.Take(path, range);
        var abort = context.RequestAborted;
        // The empty continuation swallows the cancellation when the client leaves early. A delayed
        // request then goes on to the normal answer below.
        if (fault?.Kind == FaultKind.Delay) await Task.Delay(fault.DelayMs, abort).ContinueWith(_ => { });
        // These kinds finish without touching the disk, so they work for missing files too.
        switch (fault?.Kind)
        {
            case FaultKind.Status:
                context.Response.StatusCode = fault.Status;
                return;
            case FaultKind.Reset:
                context.Abort();
                return;
            case FaultKind.Hang:
                await Task.Delay(Timeout.Infinite, abort).ContinueWith(_ => { });
                return;
        }

        string? file = Resolve(path);
        if (file == null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        byte[] whole = await File.ReadAllBytesAsync(file);
        context.Response.ContentType = "application/octet-stream";
        context.Response.Headers.AcceptRanges = "bytes";
        int from = fault?.Kind is FaultKind.NoRange or FaultKind.Gzip ? 0 : RangeStart(range);
        if (from > whole.Length || (from == whole.Length && from > 0))
        {
            context.Response.StatusCode = 416;
            context.Response.Headers.ContentRange = $"bytes */{whole.Length}";
            return;
        }
        if (from > 0)
        {
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {from}-{whole.Length - 1}/{whole.Length}";
        }
        var body = whole.AsMemory(from);
        var output = context.Response.Body;
        switch (fault?.Kind)
        {
            case FaultKind.Cut:
            case FaultKind.Stall:
                // The full remaining length is declared so that the client can tell the body is
                // short. CutAt counts from the range start: with 100 bytes, "bytes=40-" and CutAt
                // 10, it declares 60 and sends bytes 40 to 49.
                context.Response.ContentLength = body.Length;
                await output.WriteAsync(body[..Math.Min(fault.CutAt, body.Length)], abort);
                await output.FlushAsync(abort);
                // A cut waits a moment before it resets the connection, so that the client reads what was sent.
                await Task.Delay(fault.Kind == FaultKind.Stall ? Timeout.Infinite : 250, abort).ContinueWith(_ => { });
                context.Abort();
                return;
            case FaultKind.Slow:
                context.Response.ContentLength = body.Length;
                // Twenty steps a second, one each 50 ms: Rate 1000 sends 50 bytes a step. A Rate
                // below 20 still sends one byte a step, so the loop always advances.
                int step = Math.Max(1, fault.Rate / 20);
                for (int at = 0; at < body.Length && !abort.IsCancellationRequested; at += step)
                {
                    await output.WriteAsync(body.Slice(at, Math.Min(step, body.Length - at)), abort);
                    await output.FlushAsync(abort);
                    await Task.Delay(50, abort).ContinueWith(_ => { });
                }
                return;
            case FaultKind.Oversize:
                // The declared length includes the extra zeros, so the response is well formed and
                // only its size is wrong.
                context.Response.ContentLength = body.Length + fault.Extra;
                await output.WriteAsync(body, abort);
                await output.WriteAsync(new byte[fault.Extra], abort);
                return;
            case FaultKind.Gzip:
                using (var packed = new MemoryStream())
                {
                    // The gzip stream must be closed before packed is measured, since closing
                    // writes the last block and the trailer; leaveOpen keeps packed readable
                    // afterwards.
                    using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                        gzip.Write(body.Span);
                    context.Response.Headers.ContentEncoding = "gzip";
                    context.Response.ContentLength = packed.Length;
                    await output.WriteAsync(packed.ToArray(), abort);
                }
                return;
            case FaultKind.Endless:
                await output.WriteAsync(body, abort);
                // No length is declared on this path, so the client can't know the end in advance.
                var zeros = new byte[65536];
                while (!abort.IsCancellationRequested) await output.WriteAsync(zeros, abort);
                return;
        }
        context.Response.ContentLength = body.Length;
        await output.WriteAsync(body, abort);
    }

    /// <summary>N of a "bytes=N-" range (the only form the updater sends), else 0: the whole file.</summary>
    static int RangeStart(string? range)
    {
        if (range == null || !range.StartsWith("bytes=", StringComparison.Ordinal) || !range.EndsWith('-')) return 0;
        // Cuts the 6 characters of "bytes=" and the final dash: "bytes=100-" has 10 characters,
        // leaving 3, "100". An empty or overflowing number gives 0, as does "bytes=5-9" above.
        return int.TryParse(range.AsSpan(6, range.Length - 7), out int from) && from >= 0 ? from : 0;
    }

    /// <summary>The file for a request path, or null when it is missing or would leave the root.</summary>
    string? Resolve(string path)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return null;
        if (path.Split('/').Any(s => s is ".." or ".")) return null;
        string full = Path.GetFullPath(Path.Combine(Root, path));
        // Path.Combine drops Root when path is itself rooted, so the combined result is checked
        // again here. The added separator keeps a sibling such as "data2" from passing for "data".
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
