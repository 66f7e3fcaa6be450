/*
 * Follows one document live over a long-running GET. Start returns the handle at once while Run
 * works on a pool thread: it opens the stream, turns its data lines into snapshots and reports a
 * failure or an ended stream through onError. Run and Open share the _stop token, so Dispose ends
 * a pending open or read quietly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>
/// Reads a server-sent event stream of document snapshots on a pool thread and hands each one to the
/// callback. Disposing stops the stream.
/// </summary>
sealed class DocumentListener : IDisposable
{
    readonly CancellationTokenSource _stop = new();

    public static DocumentListener Start(ServiceConnection connection, string path, Action<DocumentSnapshot> onSnapshot, Action<Exception>? onError)
    {
        var listener = new DocumentListener();
        // Nothing awaits this task, so onError is the caller's only notice of a failure.
        _ = Task.Run(() => listener.Run(connection, path, onSnapshot, onError));
        return listener;
    }

    async Task Run(ServiceConnection connection, string path, Action<DocumentSnapshot> onSnapshot, Action<Exception>? onError)
    {
        try
        {
            string token = await connection.TokenAsync(true).ConfigureAwait(false);
            var response = await Open(connection, path, token).ConfigureAwait(false);
            // One retry only: a second 401, or a failed renewal, falls through to the status check
            // below and is thrown as a refusal.
            if (response.StatusCode == HttpStatusCode.Unauthorized && await connection.RenewAsync(true, token).ConfigureAwait(false))
            {
                response.Dispose();
                response = await Open(connection, path, await connection.TokenAsync(true).ConfigureAwait(false)).ConfigureAwait(false);
            }
            using var _ = response;
            if (!response.IsSuccessStatusCode)
            {
                string text = await response.Content.ReadAsStringAsync(_stop.Token).ConfigureAwait(false);
                throw ServiceConnection.Refused((int)response.StatusCode, ServiceConnection.ParseObject(text));
            }
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false));
            while (await reader.ReadLineAsync(_stop.Token).ConfigureAwait(false) is { } line)
            {
                // Dropping six characters turns `data: {"id":"a"}` into `{"id":"a"}`; blank and
                // other lines are skipped. The next line waits until the callback returns, and an
                // exception from it ends the stream.
                if (line.StartsWith("data: ", StringComparison.Ordinal)) onSnapshot(DocumentSnapshot.From(JsonNode.Parse(line[6..], documentOptions: ServiceConnection.AnswerJson)));
            }
            if (!_stop.IsCancellationRequested) onError?.Invoke(new ServiceException("The listener's stream ended.", 0));
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            onError?.Invoke(e is HttpRequestException ? new ServiceException("The service is unavailable: " + e.Message, 0, e) : e);
        }
    }

    async Task<HttpResponseMessage> Open(ServiceConnection connection, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        // Waiting for the headers only matters here: the default option buffers the whole body,
        // which an open stream does not finish.
        return await connection.StreamClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stop.Token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        // Does not wait for Run, so a callback already under way can finish after this returns.
        _stop.Cancel();
    }
}
