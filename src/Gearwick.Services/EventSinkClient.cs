using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>
/// The event sinks: "analytics", "gameanalytics", "attribution", "crash". Logging never waits and
/// never throws: a failed send goes to <see cref="Failed"/>. Also the attribution service's
/// conversion data. Thread-safe.
/// </summary>
public sealed class EventSinkClient(ServiceConnection connection)
{
    /// <summary>Told about sends that did not arrive (pool thread).</summary>
    public event Action<string, Exception>? Failed;

    public Task LogAsync(string sink, string name, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var p = new JsonObject();
        foreach (var (k, v) in parameters) p[k] = v;
        return Send(sink, name, p);
    }

    public Task LogAsync(string sink, string name, JsonObject parameters) => Send(sink, name, (JsonObject)parameters.DeepClone());

    async Task Send(string sink, string name, JsonObject parameters)
    {
        try
        {
            await connection.SendAsync(HttpMethod.Post, "v1/events/" + Uri.EscapeDataString(sink), new JsonObject { ["name"] = name, ["params"] = parameters }, false)
                .ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Failed?.Invoke(sink + " " + name, e);
        }
    }

    /// <summary>The install's conversion data as the attribution service gives it (values may be null).</summary>
    public async Task<JsonObject> ConversionDataAsync(CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Get, "v1/attribution/conversion", null, false, cancel).ConfigureAwait(false);
        return a["conversionData"] as JsonObject ?? new JsonObject();
    }
}
