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
/// every request that acts for the user. Continuations run on pool threads, never the caller's.
/// Thread-safe.
/// </summary>
public sealed class ServiceConnection : IDisposable
{
    readonly HttpClient _http;
    readonly HttpClient _streams;
    readonly SemaphoreSlim _installGate = new(1, 1);
    string? _installToken;
    volatile string? _userToken;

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

    /// <summary>The client of long-lived streams (listeners), without a time-out.</summary>
    internal HttpClient StreamClient => _streams;

    public async Task<JsonObject> SendAsync(HttpMethod method, string path, JsonNode? body, bool asUser, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await TokenAsync(asUser).ConfigureAwait(false));
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return await ReadAsync(request, cancel).ConfigureAwait(false);
    }

    /// <summary>A request with a plain-text body (cloud function payloads).</summary>
    public async Task<JsonObject> SendTextAsync(string path, string text, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(text, Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await TokenAsync(false).ConfigureAwait(false));
        return await ReadAsync(request, cancel).ConfigureAwait(false);
    }

    /// <summary>A request without a token (sign-in itself).</summary>
    public async Task<JsonObject> SendAnonymousAsync(HttpMethod method, string path, JsonNode? body, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return await ReadAsync(request, cancel).ConfigureAwait(false);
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
            return _installToken = (string?)answer["token"] ?? throw new ServiceException("the service gave no installation token");
        }
        finally
        {
            _installGate.Release();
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
            JsonObject? json = null;
            try { json = JsonNode.Parse(text) as JsonObject; }
            catch (JsonException) { }
            if (!response.IsSuccessStatusCode)
                throw new ServiceException((string?)json?["error"] ?? ("HTTP " + (int)response.StatusCode), (int)response.StatusCode);
            return json ?? new JsonObject { ["text"] = text };
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _streams.Dispose();
    }
}
