using System.Text;

public static partial class Util
{
    const string FormContentType = "application/x-www-form-urlencoded;charset=utf-8";

    static readonly HttpClient PostClient = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Posts "TESSARO,user:password,DIGEST" to the address and hands the answer to
    /// LoginController.loginCallback. Blocks until the answer or the time-out; failures are errors
    /// and the callback is not called. The body carries the password and is never logged.
    /// </summary>
    public static void VerifySid(string user, string password, string address)
    {
        string s = user + ":" + password;
        string body = "TESSARO," + s + "," + md5(s + UtilSettings.VerifySalt).ToUpperInvariant();
        string answer = PostBlocking(address, body);
        CallMethod("LoginController", "loginCallback", answer);
    }

    /// <summary>
    /// Posts the JSON text and calls callback(answer, false); on any failure callback(description, true).
    /// A null callback is skipped. Blocks like <see cref="VerifySid"/>.
    /// </summary>
    public static void SendSauthJson(string address, string json, Action<string, bool>? callback)
    {
        string answer;
        try
        {
            answer = PostBlocking(address, json);
        }
        catch (Exception e)
        {
            callback?.Invoke(e.ToString(), true);
            return;
        }
        callback?.Invoke(answer, false);
    }

    /// <summary>A POST of the UTF-8 body as a form text, waiting at most the time-out; an error status is a failure.</summary>
    static string PostBlocking(string address, string body)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("not an HTTP address: " + address);
        // The work runs on the pool so nothing it awaits needs the blocked main thread.
        return Task.Run(() => PostAsync(uri, Encoding.UTF8.GetBytes(body))).GetAwaiter().GetResult();
    }

    static async Task<string> PostAsync(Uri uri, byte[] bytes)
    {
        using var content = new ByteArrayContent(bytes);
        content.Headers.TryAddWithoutValidation("Content-Type", FormContentType);
        content.Headers.ContentLength = bytes.Length;
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        using var timeout = new CancellationTokenSource(UtilSettings.PostTimeoutMilliseconds);
        try
        {
            using var response = await PostClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            byte[] answer = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return Encoding.UTF8.GetString(answer);
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
        {
            throw new TimeoutException("no answer from " + uri + " within " + UtilSettings.PostTimeoutMilliseconds + " ms", e);
        }
    }
}
