using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// Event sinks of analytics, game analytics, attribution and crash reporting: events are kept in the
/// database and appended to "events.log"; the admin key reads them back. Also the attribution
/// service's conversion data. Request threads.
/// </summary>
public static class SinkService
{
    public static readonly string[] Sinks = ["analytics", "gameanalytics", "attribution", "crash", "ads"];

    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/events/{sink}", (string sink, HttpContext context) => Sessions.Any(host, context, _ => RequestBody.With(context, body =>
        {
            if (!Sinks.Contains(sink)) return Sessions.Error(404, "unknown sink " + sink);
            Record(host, sink, FieldPaths.Text(body, "name") ?? "", body["params"] as JsonObject ?? new JsonObject());
            return Results.Json(new JsonObject { ["recorded"] = true });
        })));

        app.MapGet("/v1/events/{sink}", (string sink, HttpContext context) =>
        {
            if (!AdminService.IsAdmin(host, context)) return Sessions.Error(403, "admin key required");
            var list = new JsonArray();
            foreach (var r in host.Database.Query("SELECT name, params, time FROM events WHERE sink = $s ORDER BY seq", ("$s", sink)))
                list.Add(new JsonObject { ["name"] = (string)r[0]!, ["params"] = JsonNode.Parse((string)r[1]!), ["time"] = (long)r[2]! });
            return Results.Json(new JsonObject { ["events"] = list });
        });

        app.MapGet("/v1/attribution/conversion", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, _ =>
        {
            var data = new JsonObject();
            foreach (var (k, v) in host.Settings.ConversionData) data[k] = v;
            return Task.FromResult(Results.Json(new JsonObject { ["conversionData"] = data }));
        }));
    }

    public static void Record(ServiceHost host, string sink, string name, JsonObject parameters)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        host.Database.Execute("INSERT INTO events (sink, name, params, time) VALUES ($s, $n, $p, $t)",
            ("$s", sink), ("$n", name), ("$p", parameters.ToJsonString()), ("$t", now));
        host.EventLog.Append(sink, name, parameters);
    }
}

/// <summary>The human-readable event log of the sinks, one line an event. Thread-safe.</summary>
public sealed class EventLogFile(string path)
{
    readonly object _gate = new();

    public void Append(string sink, string name, JsonObject parameters)
    {
        string line = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff") + " " + sink + " " + name + " " + parameters.ToJsonString() + "\n";
        lock (_gate) File.AppendAllText(path, line);
    }
}
