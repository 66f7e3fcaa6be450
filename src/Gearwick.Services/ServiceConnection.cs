using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A refusal or failure of a service, with the service's own text as the message.</summary>
public sealed class ServiceException(string message, int status = 0, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The HTTP status, 0 when the service could not be reached.</summary>
    public int Status { get; } = status;
}

/// <summary>
/// One HTTP/JSON connection to the service host: its address, the installation token (fetched on
/// first use, for the services that need no account) and the signed-in user's token, which goes on
/// every request that acts for the user. Tokens expire: a request refused with 401 renews its token
/// with the refresh token and goes again, once. Continuations run on pool threads, never the
/// caller's. Thread-safe.
/// </summary>
public sealed class ServiceConnection : IDisposable
{
    /// <summary>Answers carry documents nested up to the store's limit inside the answer's own maps.</summary>
    internal static readonly JsonDocumentOptions AnswerJson = new() { MaxDepth = 256 };

    readonly HttpClient _http;
    readonly HttpClient _streams;
    readonly SemaphoreSlim _installGate = new(1, 1);
    readonly SemaphoreSlim _renewGate = new(1, 1);
    volatile string? _installToken;
    string? _installRefresh;
    volatile string? _userToken;
    volatile string? _userRefresh;

    public ServiceConnection(Uri address, TimeSpan? timeout = null)
    {
        Address = address;
        _http = new HttpClient { BaseAddress = address, Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        _streams = new HttpClient { BaseAddress = address, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri Address { get; }

    /// <summary>The signed-in user's token; null when nobody is signed in.</summary>
    internal string? UserToken
    {
        get => _userToken;
        set => _userToken = value;
    }

    /// <summary>The refresh token that renews <see cref="UserToken"/>.</summary>
    internal string? UserRefreshToken
    {
        get => _userRefresh;
        set => _userRefresh = value;
    }

    /// <summary>The client of long-lived streams (listeners), without a time-out.</summary>
    internal HttpClient StreamClient => _streams;

    /// <summary>Whether requests that may act for a user (cloud functions) go with the user's token.</summary>
    internal bool HasUser => _userToken != null;

    public Task<JsonObject> SendAsync(HttpMethod method, string path, JsonNode? body, bool asUser, CancellationToken cancel = default) =>
        WithRenewal(asUser, token =>
        {
            var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            return request;
        }, cancel);

    /// <summary>A request with a plain-text body (cloud function payloads), for the signed-in user when there is one.</summary>
    public Task<JsonObject> SendTextAsync(string path, string text, CancellationToken cancel = default) =>
        WithRenewal(HasUser, token =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(text, Encoding.UTF8, "text/plain") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return request;
        }, cancel);

    /// <summary>A request without a token (sign-in itself).</summary>
    public async Task<JsonObject> SendAnonymousAsync(HttpMethod method, string path, JsonNode? body, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return await ReadAsync(request, cancel).ConfigureAwait(false);
    }

    async Task<JsonObject> WithRenewal(bool asUser, Func<string, HttpRequestMessage> build, CancellationToken cancel)
    {
        string token = await TokenAsync(asUser).ConfigureAwait(false);
        try
        {
            using var request = build(token);
            return await ReadAsync(request, cancel).ConfigureAwait(false);
        }
        catch (ServiceException e) when (e.Status == 401)
        {
            if (!await RenewAsync(asUser, token).ConfigureAwait(false)) throw;
        }
        using var again = build(await TokenAsync(asUser).ConfigureAwait(false));
        return await ReadAsync(again, cancel).ConfigureAwait(false);
    }

    /// <summary>Makes sure the installation has its token (the first contact with the service host).</summary>
    public Task EnsureInstallAsync() => TokenAsync(false);

    internal async Task<string> TokenAsync(bool asUser)
    {
        if (asUser) return _userToken ?? throw new ServiceException("No user is signed in.", 401);
        if (_installToken != null) return _installToken;
        await _installGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_installToken != null) return _installToken;
            var answer = await SendAnonymousAsync(HttpMethod.Post, "v1/auth/install", null).ConfigureAwait(false);
            _installRefresh = (string?)answer["refreshToken"];
            return _installToken = (string?)answer["token"] ?? throw new ServiceException("the service gave no installation token");
        }
        finally
        {
            _installGate.Release();
        }
    }

    /// <summary>
    /// Gets a new token in place of <paramref name="refused"/> with the refresh token; true when a
    /// request may go again (another request may have renewed it meanwhile). One renewal at a time.
    /// </summary>
    internal async Task<bool> RenewAsync(bool asUser, string refused)
    {
        await _renewGate.WaitAsync().ConfigureAwait(false);
        try
        {
            string? current = asUser ? _userToken : _installToken;
            if (current is null) return false;
            if (current != refused) return true;
            string? refresh = asUser ? _userRefresh : _installRefresh;
            if (refresh is null) return false;
            JsonObject answer;
            try
            {
                answer = await SendAnonymousAsync(HttpMethod.Post, "v1/auth/refresh", new JsonObject { ["refreshToken"] = refresh }).ConfigureAwait(false);
            }
            catch (ServiceException)
            {
                return false;
            }
            if ((string?)answer["token"] is not { } token) return false;
            if (asUser) _userToken = token;
            else _installToken = token;
            return true;
        }
        finally
        {
            _renewGate.Release();
        }
    }

    async Task<JsonObject> ReadAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ServiceException("The service is unavailable: " + e.Message, 0, e);
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new ServiceException("The service did not answer in time.", 0, e);
        }
        using (response)
        {
            string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            var json = ParseObject(text);
            if (!response.IsSuccessStatusCode) throw Refused((int)response.StatusCode, json);
            return json ?? new JsonObject { ["text"] = text };
        }
    }

    /// <summary>An answer's text as a JSON object, or null when it is none.</summary>
    internal static JsonObject? ParseObject(string text)
    {
        try { return JsonNode.Parse(text, documentOptions: AnswerJson) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>The failure a refused answer stands for: the "error" text it carries, else its status.</summary>
    internal static ServiceException Refused(int status, JsonObject? answer) =>
        new((string?)answer?["error"] ?? ("HTTP " + status), status);

    public void Dispose()
    {
        _http.Dispose();
        _streams.Dispose();
    }
}
