using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>Local notifications over HTTP: channels, schedule, cancel one or all, read the schedule and deliveries. Request threads.</summary>
public static class NotificationService
{
    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/notifications/channels", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session => RequestBody.With(context, body =>
        {
            host.Notifications.SetChannels(session.Owner, body["channels"] as JsonArray ?? []);
            return Results.Json(new JsonObject { ["registered"] = true });
        })));

        app.MapPost("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session => RequestBody.With(context, body =>
            Invalid(body) is { } why
                ? Sessions.Error(400, "INVALID_ARGUMENT: " + why)
                : Results.Json(new JsonObject { ["id"] = host.Notifications.Schedule(session.Owner, body) }))));

        app.MapDelete("/v1/notifications/{id:int}", (int id, HttpContext context) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(new JsonObject { ["cancelled"] = host.Notifications.Cancel(session.Owner, id) }))));

        app.MapDelete("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(new JsonObject { ["cancelled"] = host.Notifications.Cancel(session.Owner, null) }))));

        app.MapGet("/v1/notifications", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session =>
            Task.FromResult(Results.Json(host.Notifications.Snapshot(session.Owner)))));
    }

    static readonly string[] Texts = ["title", "body", "channel", "smallIcon", "largeIcon"];

    /// <summary>Why the notification cannot be scheduled, or null: "deliverAt" is whole Unix seconds, the texts are texts.</summary>
    static string? Invalid(JsonObject n)
    {
        if (!FieldPaths.TryValue(n["deliverAt"], out long _)) return "\"deliverAt\" must be whole Unix seconds";
        foreach (string key in Texts)
            if (!FieldPaths.IsAbsentOr<string>(n[key])) return "\"" + key + "\" must be text";
        if (!FieldPaths.IsAbsentOr<int>(n["badge"])) return "\"badge\" must be a whole number";
        if (!FieldPaths.IsAbsentOr<bool>(n["reschedule"])) return "\"reschedule\" must be true or false";
        return null;
    }
}
