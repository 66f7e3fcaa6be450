/*
 * Runs the WebHttpRequest helper against an HttpListener on a loopback port. Serve answers in the
 * background and notes each request as a line of text in seen, while the test steps the frame loop
 * until a callback has run or the server has noted enough requests. Both sides touch seen, so it
 * is read and written under its lock. Each test has its own server and its own folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Gearwick.Engine;
using Gearwick.Tests.Core;
using WebRequest = Gearwick.Engine.WebRequest;

namespace Gearwick.Tests.Net;

/// <summary>The HTTP helper against a loopback HTTP server, driven by the frame loop.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class WebHttpRequestTests : IDisposable
{
    readonly HttpListener http = new();
    readonly string baseUrl;
    /// <summary>
    /// The unique name lets a test compare the whole folder listing, so leftover files from a
    /// download would show.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "gw-net-http-" + Guid.NewGuid().ToString("N"));
    readonly List<string> seen = new();

    public WebHttpRequestTests()
    {
        GameLoop.Reset();
        Directory.CreateDirectory(folder);
        // The listener prefix needs a concrete port number, so a free one is found by opening and
        // closing a probe.
        int port = RawPeer.ClosedPort();
        baseUrl = $"http://127.0.0.1:{port}/";
        http.Prefixes.Add(baseUrl);
        http.Start();
        // Not awaited: the loop runs beside the test until closing the listener makes its pending
        // wait throw, which Serve catches.
        _ = Serve();
    }

    public void Dispose()
    {
        GameLoop.Reset();
        http.Close();
        Directory.Delete(folder, true);
    }

    /// <summary>"/ok" 200 "hello", "/fail" 500, "/missing" 404, "/echo" 200 with method, content type and body.</summary>
    async Task Serve()
    {
        try
        {
            while (http.IsListening)
            {
                var context = await http.GetContextAsync();
                var request = context.Request;
                using var body = new StreamReader(request.InputStream, Encoding.UTF8);
                string text = await body.ReadToEndAsync();
                // A request without a content type gives empty brackets, as in "POST /echo [] raw
                // body".
                string line = $"{request.HttpMethod} {request.Url!.AbsolutePath} [{request.ContentType}] {text}";
                // Noted before the reply goes out, so a request whose callback has run with a
                // reply is already in the list.
                lock (seen) seen.Add(line);
                var (status, reply) = request.Url.AbsolutePath switch
                {
                    "/ok" => (200, "hello"),
                    "/fail" => (500, "broken"),
                    "/echo" => (200, line),
                    _ => (404, "no such thing"),
                };
                context.Response.StatusCode = status;
                var bytes = Encoding.UTF8.GetBytes(reply);
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    List<string> Seen
    {
        // Hands out a copy, so the caller can enumerate it while Serve adds lines.
        get { lock (seen) return seen.ToList(); }
    }

    static void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "timed out");
            GameLoop.Step(1f / 60);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void GetHandsTheFinishedRequestToTheCallbackAndReleasesItAfterwards()
    {
        WebRequest? seenRequest = null;
        string? text = null;
        // The text is read inside the callback because the request is released once the callback
        // returns. The check below steps no further frame, so the release has to happen in the
        // same step.
        WebHttpRequest.Instance.Get(baseUrl + "ok", r => { seenRequest = r; text = r.Text; });
        StepUntil(() => seenRequest is not null);
        Assert.Equal("hello", text);
        Assert.True(seenRequest!.IsDisposed);
        Assert.NotNull(SceneObject.Find(WebHttpRequest.RunnerObjectName));
    }

    [Fact]
    public void RequestsWithoutACallbackAreStillSent()
    {
        // With no callback to watch, only the server's list can show that the requests went out.
        WebHttpRequest.Instance.Get(baseUrl + "ok", null);
        WebHttpRequest.Instance.Upload(baseUrl + "echo", "x"u8.ToArray(), null);
        StepUntil(() => Seen.Count == 2);
    }

    [Fact]
    public void ACallbackThatThrowsStillReleasesItsRequest()
    {
        WebRequest? failing = null;
        // The sink is static: it is silenced for the expected exception and restored in the
        // finally block.
        MomentErrors.Sink = (_, _) => { };
        try
        {
            WebHttpRequest.Instance.Get(baseUrl + "ok", r => { failing = r; throw new InvalidOperationException("callback failed"); });
            StepUntil(() => failing is not null);
            GameLoop.Step(1f / 60);
            Assert.True(failing!.IsDisposed);
        }
        finally { MomentErrors.ResetSink(); }
    }

    [Theory]
    [InlineData("echo", true)]
    [InlineData("fail", false)]
    [InlineData("missing", false)]
    public void UploadReportsWhetherTheServerTookIt(string path, bool expected)
    {
        bool? result = null;
        WebHttpRequest.Instance.Upload(baseUrl + path, "raw body"u8.ToArray(), ok => result = ok);
        StepUntil(() => result is not null);
        Assert.Equal(expected, result);
        // Assert.Single also proves that a refused upload is not sent a second time.
        Assert.Equal($"POST /{path} [] raw body", Assert.Single(Seen));
    }

    [Fact]
    public void PostSendsTheFormFieldsAndMultipartSections()
    {
        var form = new WebForm();
        form.AddField("name", "gear wick");
        string? formReply = null, multipartReply = null;
        WebHttpRequest.Instance.Post(baseUrl + "echo", form, r => formReply = r.Text);
        WebHttpRequest.Instance.Post(baseUrl + "echo", [MultipartSection.Field("a", "1")], r => multipartReply = r.Text);
        StepUntil(() => formReply is not null && multipartReply is not null);
        // Form encoding turns the space into a plus sign. The multipart check below compares only
        // the start, because a generated boundary follows in the content type.
        Assert.Equal("POST /echo [application/x-www-form-urlencoded] name=gear+wick", formReply);
        Assert.StartsWith("POST /echo [multipart/form-data", multipartReply);
        Assert.Matches("name=\"?a\"?", multipartReply);
    }

    [Fact]
    public void ADownloadReplacesTheFileOnlyWhenItSucceeds()
    {
        string file = Path.Combine(folder, "data.bin");
        File.WriteAllText(file, "old");
        long? failedStatus = null, okStatus = null;

        // A 404 must leave the old content alone and no partial file beside it, hence the check of
        // the whole listing.
        WebHttpRequest.Instance.DownloadFile(baseUrl + "missing", file, r => failedStatus = r.ResponseCode);
        StepUntil(() => failedStatus is not null);
        Assert.Equal(404, failedStatus);
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(folder));

        string fresh = Path.Combine(folder, "fresh.bin");
        WebHttpRequest.Instance.DownloadFile(baseUrl + "fail", fresh, null);
        WebHttpRequest.Instance.DownloadFile(baseUrl + "ok", file, r => okStatus = r.ResponseCode);
        // The failing download has no callback, so the wait counts requests instead: missing, fail
        // and ok make three. The extra step afterwards gives its cleanup a frame to run.
        StepUntil(() => okStatus is not null && Seen.Count == 3);
        GameLoop.Step(1f / 60);
        Assert.Equal("hello", File.ReadAllText(file));
        Assert.False(File.Exists(fresh));
        Assert.Equal([file], Directory.GetFiles(folder));
    }
}
