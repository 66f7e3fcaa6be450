using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Gearwick.Engine;

/// <summary>
/// One HTTP request (or a read of a file:// or jar:file:// address) over the shared client.
/// Build it, optionally set headers, a time-out or a download file, then <see cref="Send"/>; it is an
/// <see cref="AsyncOperation"/> that becomes done on the main thread (a worker thread awaits
/// <see cref="SendAsync"/> instead). Local addresses are read inside <see cref="Send"/>, so on the main
/// thread they are done when it returns.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    readonly CancellationTokenSource _abort = new();
    HttpContent? _content;
    Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    byte[]? _body;
    string? _text;
    string? _charset;
    bool _sent;
    bool _resumable;
    long _received;

    /// <summary>Time-out of requests that set none (seconds, default 60).</summary>
    public static double DefaultTimeoutSeconds { get; set; } = 60;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of a text body (default content type application/x-www-form-urlencoded, as forms send).</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded")
    {
        var r = new WebRequest(url, "POST");
        r._content = new ByteArrayContent(Encoding.UTF8.GetBytes(body ?? ""));
        SetContentType(r._content, contentType);
        return r;
    }

    /// <summary>A POST of form fields: URL-encoded, or multipart when the form holds binary data.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (form.HasBinaryData) return Post(url, form.Sections);
        var r = new WebRequest(url, "POST");
        r._content = new FormUrlEncodedContent(form.Sections.Select(s =>
            new KeyValuePair<string, string>(s.Name, Encoding.UTF8.GetString(s.Data))));
        return r;
    }

    /// <summary>A POST of a multipart/form-data body built from the sections.</summary>
    public static WebRequest Post(string url, IEnumerable<MultipartSection> sections)
    {
        ArgumentNullException.ThrowIfNull(sections);
        var multipart = new MultipartFormDataContent();
        foreach (var s in sections)
        {
            var part = new ByteArrayContent(s.Data);
            if (s.IsField)
            {
                multipart.Add(part, s.Name);
                continue;
            }
            SetContentType(part, s.ContentType ?? "application/octet-stream");
            multipart.Add(part, s.Name, s.FileName!);
        }
        var r = new WebRequest(url, "POST") { _content = multipart };
        return r;
    }

    /// <summary>Sends raw bytes as the body; an empty content type sends no Content-Type header.</summary>
    public static WebRequest Upload(string url, byte[] data, string contentType, string method = "POST")
    {
        ArgumentNullException.ThrowIfNull(data);
        var r = new WebRequest(url, method) { _content = new ByteArrayContent(data) };
        SetContentType(r._content, contentType);
        return r;
    }

    /// <summary>A GET whose body is streamed to a file. The file appears only when the whole body arrived.</summary>
    public static WebRequest Download(string url, string filePath) => new(url) { DownloadPath = filePath };

    /// <summary>
    /// A GET whose body is streamed into <paramref name="partFile"/>, which is kept as far as it got when
    /// the request fails. When the file already holds bytes, the rest is asked for with a Range request and
    /// appended where the server answers 206 from that offset; any other success starts the file over. A
    /// part that cannot be continued (a body of undeclared length, one over <see cref="MaxBodyBytes"/>, an
    /// answer 416 or one resumed at another offset) is deleted, so that the next request starts at byte 0.
    /// </summary>
    public static WebRequest DownloadResumable(string url, string partFile) => new(url) { DownloadPath = partFile, _resumable = true };

    public string Url { get; }
    public string Method { get; }

    /// <summary>
    /// Seconds the whole request may take; 0 or less uses <see cref="DefaultTimeoutSeconds"/>, unless
    /// <see cref="StallTimeoutSeconds"/> is set: then there is no overall limit.
    /// </summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds without progress (connecting, waiting for the answer, or between two reads of the body)
    /// after which the request fails; 0 or less: no such limit. A slow body that keeps coming never trips it.
    /// </summary>
    public double StallTimeoutSeconds { get; set; }

    /// <summary>
    /// The most body bytes accepted (for a resumed download, the whole file); a declared length or a body
    /// above it fails the request as soon as it shows, so memory and disk stay bounded. Null: no limit.
    /// </summary>
    public long? MaxBodyBytes { get; set; }

    /// <summary>Body bytes this request has received so far; any thread.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The whole body's length as the response declares it (with the resume offset added), or null.</summary>
    public long? DeclaredLength { get; private set; }

    /// <summary>For a resumable download: the offset at which this request's body was appended (0: the file was started over).</summary>
    public long ResumedFrom { get; private set; }

    /// <summary>When set, the body goes to this file (written to a temporary file, renamed on success).</summary>
    public string? DownloadPath { get; set; }

    /// <summary>0 until a status arrives; 200 for a local file that was read.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Null on success; otherwise the reason (for HTTP errors "HTTP/1.1 404 Not Found").</summary>
    public string? Error { get; private set; }

    public WebRequestResult Result { get; private set; }

    public bool IsNetworkError => Result == WebRequestResult.ConnectionError;

    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    public bool IsDisposed { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>The body's bytes (null for a download to a file, after a failure to connect, or after dispose).</summary>
    public byte[]? Bytes => _body;

    /// <summary>The body as text (charset of the response, else UTF-8; a byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeText();

    public string? GetResponseHeader(string name) =>
        _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_sent) throw new InvalidOperationException("the request was already sent");
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>Starts the request and returns it. A request is sent once.</summary>
    public WebRequest Send()
    {
        if (Begin() is { } uri)
        {
            _ = Task.Run(async () =>
            {
                await RunHttpAsync(uri).ConfigureAwait(false);
                End();
            });
        }
        return this;
    }

    /// <summary>
    /// Sends within the caller's own asynchronous flow, with no hand-over to another thread, and completes
    /// when the request has ended; for worker threads that fetch one request after another.
    /// </summary>
    public async Task SendAsync()
    {
        if (Begin() is not { } uri) return;
        await RunHttpAsync(uri).ConfigureAwait(false);
        End();
    }

    /// <summary>Marks the request sent; a local or invalid address ends here (null), an http(s) one is returned to run.</summary>
    Uri? Begin()
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _sent = true;

        if (LocalUrl.IsLocal(Url))
        {
            ReadLocal();
            End();
            return null;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail(WebRequestResult.ConnectionError, "Invalid URL: " + Url);
            End();
            return null;
        }
        return uri;
    }

    /// <summary>
    /// Sends and blocks the calling thread until the answer or the time-out; the request is done on return
    /// when called on the main thread.
    /// </summary>
    public WebRequest SendAndWait(double timeoutSeconds)
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        if (timeoutSeconds > 0) TimeoutSeconds = timeoutSeconds;
        if (Begin() is { } uri)
        {
            Task.Run(() => RunHttpAsync(uri)).GetAwaiter().GetResult();
            End();
        }
        return this;
    }

    void End()
    {
        if (IsDisposed) _body = null;
        CompleteFromAnyThread();
    }

    /// <summary>A blocking POST of a text body with a time-out; the returned request is done (on the main thread).</summary>
    public static WebRequest PostAndWait(string url, string body, string contentType, double timeoutSeconds) =>
        Post(url, body, contentType).SendAndWait(timeoutSeconds);

    /// <summary>Aborts a request in flight and lets go of its body.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
        _body = null;
        _text = null;
    }

    async Task RunHttpAsync(Uri uri)
    {
        double seconds = TimeoutSeconds > 0 ? TimeoutSeconds : StallTimeoutSeconds > 0 ? 0 : DefaultTimeoutSeconds;
        using var timeout = new CancellationTokenSource();
        if (seconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(seconds));
        using var stall = new CancellationTokenSource();
        Action touch = StallTimeoutSeconds > 0 ? () => stall.CancelAfter(TimeSpan.FromSeconds(StallTimeoutSeconds)) : () => { };
        touch();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, stall.Token, _abort.Token);
        var token = linked.Token;
        string? tempFile = null;
        long offset = _resumable ? ExistingLength(DownloadPath!) : 0;
        bool keepPart = true;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri) { Content = _content };
            foreach (var (name, value) in _requestHeaders) AddHeader(message, name, value);
            if (offset > 0) message.Headers.Range = new RangeHeaderValue(offset, null);

            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            touch();
            ResponseCode = (int)response.StatusCode;
            _responseHeaders = CollectHeaders(response);
            _charset = response.Content.Headers.ContentType?.CharSet;
            bool ok = (int)response.StatusCode < 400;
            if (_resumable && !ok && response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable) keepPart = false;

            if (ok && _resumable && response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From != offset)
            {
                keepPart = false;
                Fail(WebRequestResult.ProtocolError, $"the server resumed at byte {response.Content.Headers.ContentRange?.From.ToString() ?? "?"}, not at {offset}");
                return;
            }
            long start = ok && _resumable && response.StatusCode == HttpStatusCode.PartialContent ? offset : 0;
            ResumedFrom = start;
            DeclaredLength = response.Content.Headers.ContentLength is { } length ? start + length : null;
            if (ok && DeclaredLength is null && _resumable) keepPart = false; // a body of undeclared length (chunked, decompressed) is never continued
            if (ok && DeclaredLength > MaxBodyBytes)
            {
                keepPart = false;
                Fail(WebRequestResult.ProtocolError, $"the body is {DeclaredLength} bytes, more than the {MaxBodyBytes} expected");
                return;
            }

            if (DownloadPath != null)
            {
                if (ok && _resumable) await ReadIntoAsync(response.Content, DownloadPath, start, touch, token).ConfigureAwait(false);
                else if (ok) tempFile = await DownloadAsync(response.Content, touch, token).ConfigureAwait(false);
            }
            else
            {
                using var copy = new MemoryStream();
                await CopyBodyAsync(response.Content, copy, 0, touch, token).ConfigureAwait(false);
                _body = copy.ToArray();
            }

            if (!ok)
            {
                Fail(WebRequestResult.ProtocolError,
                    $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            if (tempFile != null)
            {
                File.Move(tempFile, DownloadPath!, overwrite: true);
                tempFile = null;
            }
            Result = WebRequestResult.Success;
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestResult.ConnectionError, _abort.IsCancellationRequested ? "Request aborted"
                : stall.IsCancellationRequested ? $"Request timeout: no data for {StallTimeoutSeconds:0.###} s" : "Request timeout");
        }
        catch (BodyTooLongException e)
        {
            keepPart = false;
            Fail(WebRequestResult.ProtocolError, e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must end: a caller may be waiting for it to be done.
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        finally
        {
            if (tempFile != null) TryDelete(tempFile);
            if (_resumable && !keepPart && Result != WebRequestResult.Success) TryDelete(DownloadPath!);
            _content?.Dispose();
        }
    }

    /// <summary>Thrown inside a read when the body passes <see cref="MaxBodyBytes"/>.</summary>
    sealed class BodyTooLongException(long limit) : Exception($"the body is longer than the {limit} bytes expected");

    /// <summary>
    /// Copies the body into the stream through one small buffer, counting <see cref="BytesReceived"/>,
    /// resetting the stall clock at every read and stopping once the total (from <paramref name="already"/>)
    /// passes <see cref="MaxBodyBytes"/>.
    /// </summary>
    async Task CopyBodyAsync(HttpContent content, Stream target, long already, Action touch, CancellationToken token)
    {
        long? total = DeclaredLength;
        await using var source = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[81920];
        long done = already;
        int n;
        while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            touch();
            done += n;
            if (done > MaxBodyBytes) throw new BodyTooLongException(MaxBodyBytes.Value);
            // A plain write: the system takes it into its cache at once, and no thread hand-over is spent on it.
            target.Write(buffer, 0, n);
            Interlocked.Add(ref _received, n);
            if (total > 0) Progress = Math.Min(0.99f, (float)done / total.Value);
        }
    }

    /// <summary>Writes the body into the file from <paramref name="position"/> on, cutting off whatever followed.</summary>
    async Task ReadIntoAsync(HttpContent content, string path, long position, Action touch, CancellationToken token)
    {
        string target = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // No buffering of its own: what arrived is with the system at once, so a killed process leaves a part to continue.
        using var file = new FileStream(target, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1);
        file.SetLength(position);
        file.Position = position;
        await CopyBodyAsync(content, file, position, touch, token).ConfigureAwait(false);
    }

    async Task<string> DownloadAsync(HttpContent content, Action touch, CancellationToken token)
    {
        string target = Path.GetFullPath(DownloadPath!);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = target + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920))
                await CopyBodyAsync(content, file, 0, touch, token).ConfigureAwait(false);
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static long ExistingLength(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return 0; }
    }

    void ReadLocal()
    {
        using var stream = LocalUrl.Open(Url, out var error, out _);
        if (stream == null)
        {
            Fail(WebRequestResult.ConnectionError, error ?? "Cannot read " + Url);
            return;
        }
        try
        {
            if (DownloadPath != null)
            {
                string target = Path.GetFullPath(DownloadPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                string temp = target + ".part-" + Guid.NewGuid().ToString("N");
                try
                {
                    using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) stream.CopyTo(file);
                    File.Move(temp, target, overwrite: true);
                }
                finally { TryDelete(temp); }
            }
            else
            {
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                _body = copy.ToArray();
            }
            ResponseCode = 200;
            Result = WebRequestResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(WebRequestResult.ConnectionError, "Cannot read " + Url + ": " + e.Message);
        }
    }

    void Fail(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
    }

    string DecodeText()
    {
        var bytes = _body;
        if (bytes == null || bytes.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(_charset))
        {
            try { encoding = Encoding.GetEncoding(_charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var preamble = encoding.GetPreamble();
        int skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value)) return;
        if (message.Content == null) return;
        message.Content.Headers.Remove(name);
        message.Content.Headers.TryAddWithoutValidation(name, value);
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    static void SetContentType(HttpContent content, string? contentType)
    {
        content.Headers.ContentType = null;
        if (string.IsNullOrEmpty(contentType)) return;
        if (MediaTypeHeaderValue.TryParse(contentType, out var parsed)) content.Headers.ContentType = parsed;
        else content.Headers.TryAddWithoutValidation("Content-Type", contentType);
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
