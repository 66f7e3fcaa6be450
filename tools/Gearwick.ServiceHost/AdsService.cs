using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// Ad mediation: SDK start, loads that fill or not as scripted under "ads.{format}" ("fill", the
/// default, or "nofill"), and impressions that pay the settings' revenue (recorded in the "ads"
/// sink). Request threads.
/// </summary>
public static class AdsService
{
    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/ads/init", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, _ => RequestBody.With(context, body =>
        {
            // The SDK key is a secret of the game: only whether one came is of interest.
            bool hasKey = (FieldPaths.Text(body, "sdkKey") ?? "").Length > 0;
            return Results.Json(new JsonObject { ["initialised"] = true, ["keyed"] = hasKey });
        })));

        app.MapPost("/v1/ads/load", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, _ => RequestBody.With(context, body =>
        {
            string format = FieldPaths.Text(body, "format") ?? "";
            if ((host.Database.Scripted("ads." + format) ?? "fill") == "nofill")
                return Results.Json(new JsonObject { ["filled"] = false, ["error"] = "No Fill", ["code"] = 204 });
            return Results.Json(new JsonObject { ["filled"] = true, ["adId"] = ServiceDatabase.NewId(12), ["network"] = host.Settings.AdNetwork });
        })));

        app.MapPost("/v1/ads/impressions", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, session => RequestBody.With(context, body =>
        {
            string format = FieldPaths.Text(body, "format") ?? "";
            double revenue = host.Settings.AdRevenue.GetValueOrDefault(format);
            SinkService.Record(host, "ads", "impression", new JsonObject
            {
                ["format"] = format, ["unitId"] = FieldPaths.Text(body, "unitId") ?? "", ["revenue"] = revenue, ["owner"] = session.Owner,
            });
            return Results.Json(new JsonObject { ["network"] = host.Settings.AdNetwork, ["revenue"] = revenue, ["precision"] = "exact", ["seconds"] = host.Settings.AdShowSeconds });
        })));
    }
}
