using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// What tests and developers steer: the scripted outcomes ("idp.google" = "canceled", "billing.*" =
/// "fail:UserCancelled", "ads.rewarded" = "nofill", ...). Needs the settings' admin key in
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
        app.MapPost("/v1/admin/script", async (HttpContext context, CancellationToken cancel) =>
        {
            if (!IsAdmin(host, context)) return Sessions.Error(403, "admin key required");
            var body = await Sessions.Body(context);
            string key = (string?)body["key"] ?? "";
            if (key.Length == 0) return Sessions.Error(400, "key required");
            host.Database.Script(key, (string?)body["value"]);
            return Results.Json(new JsonObject { ["scripted"] = key });
        });
    }
}
