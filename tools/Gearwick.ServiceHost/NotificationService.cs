using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>Local notifications over HTTP: channels, schedule, cancel one or all, read the schedule and deliveries. Request threads.</summary>
public static class NotificationService
{
    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/notifications/channels", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, async session =>
        {
            var body = await Sessions.Body(context);
            host.Notifications.SetChannels(session.Owner, body["channels"] as JsonArray ?? []);
            return Results.Json(new JsonObject { ["registered"] = true });
        }));

        app.MapPost("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, async session =>
        {
            var body = await Sessions.Body(context);
            return Results.Json(new JsonObject { ["id"] = host.Notifications.Schedule(session.Owner, body) });
        }));

        app.MapDelete("/v1/notifications/{id:int}", (int id, HttpContext context) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(new JsonObject { ["cancelled"] = host.Notifications.Cancel(session.Owner, id) }))));

        app.MapDelete("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(new JsonObject { ["cancelled"] = host.Notifications.Cancel(session.Owner, null) }))));

        app.MapGet("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(host.Notifications.Snapshot(session.Owner)))));
    }
}
