using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// What tests and developers steer: the scripted outcomes ("idp.google" = "canceled", "billing.*" =
/// "fail:UserCancelled", "ads.rewarded" = "nofill", ...) and the clearing of a blacklist flag, which
/// no player can do. Needs the settings' admin key in
/// "X-Admin-Key"; without a key in the settings it is switched off. Request threads.
/// </summary>
public static class AdminService
{
    public static bool IsAdmin(ServiceHost host, HttpContext context)
    {
        string key = host.Settings.AdminKey;
        string given = context.Request.Headers["X-Admin-Key"].ToString();
        return key.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(given));
    }

    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/admin/script", (HttpContext context, CancellationToken cancel) =>
        {
            if (!IsAdmin(host, context)) return Task.FromResult(Sessions.Error(403, "admin key required"));
            return RequestBody.With(context, body =>
            {
                string key = FieldPaths.Text(body, "key") ?? "";
                if (key.Length == 0) return Sessions.Error(400, "key required");
                host.Database.Script(key, FieldPaths.Text(body, "value"));
                return Results.Json(new JsonObject { ["scripted"] = key });
            });
        });

        // A flagged player's blacklist entry goes only this way.
        app.MapDelete("/v1/admin/blacklist/{id}", (string id, HttpContext context) =>
        {
            if (!IsAdmin(host, context)) return Sessions.Error(403, "admin key required");
            if (!FieldPaths.IsValidId(id)) return Sessions.Error(400, "bad id");
            bool cleared = host.Database.InTransaction(tx => host.Database.Execute(tx,
                """
                UPDATE documents SET body = json_remove(body, '$.data."' || $i || '"'), version = version + 1
                WHERE collection = 'global' AND id = 'blacklist' AND json_type(body, '$.data."' || $i || '"') IS NOT NULL
                """,
                ("$i", id)) == 1);
            if (cleared) host.Feed.Changed("global", "blacklist");
            return Results.Json(new JsonObject { ["cleared"] = cleared });
        });
    }
}
