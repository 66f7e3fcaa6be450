/*
 * Exercises WebRequest over real sockets against LoopbackHttpServer, and on file, zip entry and
 * unusable addresses, which are finished when Send returns. A request sent over HTTP becomes done
 * only when the main thread's queue is drained, so the constructor claims the test thread as the
 * main one and Finish drains it in a loop. PostAndWait needs no such help. The handler given to
 * each server decides the answer, or withholds it to provoke time-outs and aborts.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gearwick.Engine;
using static Gearwick.Engine.Tests.Web.LoopbackHttpServer;

namespace Gearwick.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets an empty folder of its
    /// own. Tests that count files rely on that.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        Directory.CreateDirectory(_dir);
        // Claimed for each instance because xUnit may run test cases on different threads. The
        // drain that follows empties the queue before the test begins.
        MainThread.Claim();
        MainThread.Drain();
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Pumps the main thread's queue until the request is done, for at most 10 s, and returns the
    /// same request so that calls can be chained. Send must have been called before.
    /// </summary>
    static WebRequest Finish(WebRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < until)
        {
            MainThread.Drain();
            Thread.Sleep(2);
        }
        Assert.True(r.IsDone, "request did not finish");
        return r;
    }

    [Fact]
    public void AGetBecomesDoneOnTheMainThreadWithStatusHeadersAndBody()
    {
        using var server = new LoopbackHttpServer((_, s) => Respond(s, 200, "OK", "héllo",
            ("Date", "Wed, 30 Dec 2026 06:00:00 GMT"), ("Content-Type", "text/plain; charset=utf-8"), ("X-Thing", "42")));
        using var r = WebRequest.Get(server.Url("/entry/a.csv"));
        r.SetRequestHeader("X-Client", "gw");
        int completedOn = 0;
        r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        r.Send();

        while (server.Requests.Count == 0) Thread.Sleep(2);
        // The request is recorded before its answer is written. The pause gives the answer time to
        // arrive, so the next check shows that the request waits for the drain and not for the
        // network.
        Thread.Sleep(50);
        Assert.False(r.IsDone); // not before the main thread drains
        Finish(r);

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal((200L, WebRequestResult.Success, (string?)null), (r.ResponseCode, r.Result, r.Error));
        Assert.Equal("héllo", r.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), r.Bytes);
        // The server sent "Date"; asking for "date" shows that lookup ignores case.
        Assert.Equal("Wed, 30 Dec 2026 06:00:00 GMT", r.GetResponseHeader("date"));
        Assert.Equal("42", r.ResponseHeaders["X-Thing"]);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/entry/a.csv", "gw"), (seen.Method, seen.Path, seen.Headers["X-Client"]));
    }

    [Theory]
    [InlineData(204, "No Content", WebRequestResult.Success, null)]
    [InlineData(404, "Not Found", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", WebRequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public void StatusCodesSetTheErrorFlags(int status, string reason, WebRequestResult result, string? error)
    {
        // A 204 answer may not carry a body, so that case sends an empty one.
        using var server = new LoopbackHttpServer((_, s) => Respond(s, status, reason, status == 204 ? "" : "body"));
        using var r = Finish(WebRequest.Get(server.Url("/")).Send());
        Assert.Equal((status, result, error), ((int)r.ResponseCode, r.Result, r.Error));
        Assert.Equal(result == WebRequestResult.ProtocolError, r.IsHttpError);
        Assert.False(r.IsNetworkError);
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        // Opening and closing a listener yields a port that was free a moment ago, so connecting
        // to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var r = Finish(WebRequest.Get($"http://127.0.0.1:{port}/").Send());
        Assert.True(r.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(r.Error));
        // No response arrived, so there is no status code to report.
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        // The handler stays silent for 5 s, far beyond the 0.3 s limit. Should the limit not work,
        // the connection would close without an answer, and the exact error text below would tell
        // the two apart.
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(5000));
        using var r = new WebRequest(server.Url("/slow")) { TimeoutSeconds = 0.3 };
        Finish(r.Send());
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (r.Result, r.Error));
    }

    [Fact]
    public void DisposeAbortsARequestInFlight()
    {
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(5000));
        var r = WebRequest.Get(server.Url("/slow")).Send();
        while (server.Requests.Count == 0) Thread.Sleep(2);
        // Called only after the server has recorded the request, so the abort hits one that is
        // truly under way. Even a disposed request has to reach IsDone.
        r.Dispose();
        Finish(r);
        Assert.Equal((true, "Request aborted", (byte[]?)null), (r.IsNetworkError, r.Error, r.Bytes));
    }

    /// <summary>
    /// Each row holds a factory, the expected method, the start of the content type (null when the
    /// header must be absent) and fragments of the body. Factories are used because the address is
    /// known only once the server is running. A WebForm with plain fields is URL-encoded, so "x
    /// y&amp;z" becomes "x+y%26z"; adding binary data turns it into multipart.
    /// </summary>
    public static TheoryData<Func<string, WebRequest>, string, string?, string[]> Posts => new()
    {
        { url => WebRequest.Post(url, "{\"a\":1}", "application/json"), "POST", "application/json", new[] { "{\"a\":1}" } },
        { url => WebRequest.Post(url, "a=b"), "POST", "application/x-www-form-urlencoded", new[] { "a=b" } },
        { url => { var f = new WebForm(); f.AddField("name", "x y&z"); f.AddField("n", 3); return WebRequest.Post(url, f); },
            "POST", "application/x-www-form-urlencoded", new[] { "name=x+y%26z&n=3" } },
        { url => { var f = new WebForm(); f.AddField("name", "v"); f.AddBinaryData("file", new byte[] { 1, 2 }, "a.bin", "application/x-test"); return WebRequest.Post(url, f); },
            "POST", "multipart/form-data", new[] { "name=name", "\r\n\r\nv\r\n", "filename=a.bin", "application/x-test" } },
        { url => WebRequest.Post(url, new[] { MultipartSection.Field("k", "v1"), new MultipartSection("up", Encoding.UTF8.GetBytes("DATA"), "u.txt", "text/plain") }),
            "POST", "multipart/form-data", new[] { "name=k", "v1", "filename=u.txt", "DATA" } },
        { url => WebRequest.Upload(url, Encoding.UTF8.GetBytes("raw!"), "application/octet-stream", "PUT"), "PUT", "application/octet-stream", new[] { "raw!" } },
        { url => WebRequest.Upload(url, Encoding.UTF8.GetBytes("raw!"), ""), "POST", null, new[] { "raw!" } },
    };

    [Theory, MemberData(nameof(Posts))]
    public void BodiesArriveWithTheirContentType(Func<string, WebRequest> make, string method, string? contentType, string[] bodyParts)
    {
        using var server = new LoopbackHttpServer((_, s) => Respond(s, 200, "OK", "ok"));
        using var r = Finish(make(server.Url("/p")).Send());
        Assert.Equal(WebRequestResult.Success, r.Result);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(method, seen.Method);
        seen.Headers.TryGetValue("Content-Type", out var ct);
        // Only the start is compared, since a multipart type goes on with its boundary.
        if (contentType == null) Assert.Null(ct);
        else Assert.StartsWith(contentType, ct);
        foreach (var part in bodyParts) Assert.Contains(part, seen.BodyText);
    }

    [Fact]
    public void ABlockingPostIsDoneWhenItReturns()
    {
        using var server = new LoopbackHttpServer((req, s) => Respond(s, 200, "OK", "echo:" + req.BodyText));
        // There is no Finish here: the call itself must bring the request to done on this thread,
        // within 5 s.
        using var r = WebRequest.PostAndWait(server.Url("/fn"), "payload", "text/plain", 5);
        Assert.True(r.IsDone);
        Assert.Equal("echo:payload", r.Text);
    }

    [Fact]
    public void ABlockingPostGivesUpAtItsTimeOut()
    {
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(5000));
        using var r = WebRequest.PostAndWait(server.Url("/fn"), "payload", "text/plain", 0.3);
        Assert.True(r.IsDone);
        Assert.Equal("Request timeout", r.Error);
    }

    [Fact]
    public void ADownloadIsStreamedToTheFile()
    {
        var payload = new byte[300_000];
        // The fixed seed gives the same 300,000 bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(payload);
        using var server = new LoopbackHttpServer((_, s) => Respond(s, 200, "OK", payload));
        // The folder "sub" does not exist yet; the download has to create it.
        string target = Path.Combine(_dir, "sub", "bundle.ab");
        using var r = Finish(WebRequest.Download(server.Url("/b"), target).Send());
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(payload, File.ReadAllBytes(target));
        // A single file in the folder shows that no partial or temporary file is left beside the
        // target.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "sub")));
    }

    /// <summary>
    /// The first handler promises 1000 bytes, sends 10 and returns, which closes the connection.
    /// The second gives a complete 404 answer whose body must not end up in the target.
    /// </summary>
    public static TheoryData<string, Func<Request, NetworkStream, Task>> BrokenDownloads => new()
    {
        { "cut short", async (_, s) => { await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789")); await s.FlushAsync(); } },
        { "not found", (_, s) => Respond(s, 404, "Not Found", "missing") },
    };

    [Theory, MemberData(nameof(BrokenDownloads))]
    public void AFailedDownloadLeavesNoFileAndKeepsTheOldOne(string why, Func<Request, NetworkStream, Task> handler)
    {
        using var server = new LoopbackHttpServer(handler);
        string target = Path.Combine(_dir, "bundle.ab");
        File.WriteAllText(target, "old");
        using var r = Finish(WebRequest.Download(server.Url("/b"), target).Send());
        // The cut connection and the 404 set different flags, so either is accepted here.
        Assert.True(r.IsNetworkError || r.IsHttpError, why);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void LocalFileAndZipEntryAddressesAreReadInsideSend()
    {
        string file = Path.Combine(_dir, "a b.txt");
        // The byte order mark is written to the file but must not show up in Text.
        File.WriteAllText(file, "\uFEFFversion 1");
        string zip = Path.Combine(_dir, "app.apk");
        // The writer is disposed before the archive, and both before any request: the zip's
        // directory is written only when the archive closes.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var w = new StreamWriter(archive.CreateEntry("assets/AppId.txt").Open()))
            w.Write("app-7");

        // A null text marks an address that must end in a network error. Spaces may be raw or
        // written as %20, the slash after "!" is optional, and a jar address without "!" reads the
        // file itself.
        var cases = new (string Url, string? Text)[]
        {
            ("file://" + file, "version 1"),
            ("file://" + file.Replace(" ", "%20"), "version 1"),
            ("jar:file://" + zip + "!/assets/AppId.txt", "app-7"),
            ("jar:file://" + zip + "!assets/AppId.txt", "app-7"),
            ("jar:file://" + file, "version 1"),
            ("jar:file://" + zip + "!/assets/none.txt", null),
            ("file://" + Path.Combine(_dir, "missing.txt"), null),
            ("jar:file://" + Path.Combine(_dir, "missing.apk") + "!/x", null),
        };
        foreach (var (url, text) in cases)
        {
            // Neither Finish nor a drain is used, so IsDone can only have been set inside Send. A
            // successful local read reports status 200 as if it came over HTTP.
            using var r = WebRequest.Get(url).Send();
            Assert.True(r.IsDone, url);
            if (text == null)
                Assert.True(r.IsNetworkError && r.Error != null, url);
            else
                Assert.Equal((WebRequestResult.Success, 200L, text), (r.Result, r.ResponseCode, r.Text));
        }
    }

    [Fact]
    public void AZipEntryCanBeDownloadedToAFile()
    {
        string zip = Path.Combine(_dir, "app.apk");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var s = archive.CreateEntry("assets/win/db/game.db").Open())
            s.Write(new byte[] { 9, 8, 7 });
        // Here too the target's folder is missing and has to be created.
        string target = Path.Combine(_dir, "copy", "game.db");
        using var r = WebRequest.Download("jar:file://" + zip + "!/assets/win/db/game.db", target).Send();
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(target));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void AnUnusableAddressFailsWithoutThrowing(string url)
    {
        using var r = WebRequest.Get(url).Send();
        Assert.True(r.IsDone);
        Assert.True(r.IsNetworkError);
    }

    [Fact]
    public void ARequestThatCannotBeBuiltStillEnds()
    {
        using var server = new LoopbackHttpServer((_, s) => Respond(s, 200, "OK", "ok"));
        // A method name may not contain a space, so the request fails before anything is sent and
        // the server sees nothing. The failure must still bring it to done.
        using var r = Finish(new WebRequest(server.Url("/"), "BAD METHOD").Send());
        Assert.True(r.IsNetworkError);
        Assert.Empty(server.Requests);
    }
}
