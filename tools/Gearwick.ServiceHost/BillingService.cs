/*
 * Maps the store's HTTP endpoints onto the purchases table, where a confirm call moves a row from
 * 'open' to 'confirmed'. A purchase request is checked against the catalogue, given its scripted
 * outcome, and on success signed and inserted as an open row, which the open list returns until it
 * is confirmed. Buying, listing and confirming need a user session and use its uid, so a caller
 * reaches only rows of its own account.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// The store: the catalogue of the settings, purchases whose outcome a test scripts under
/// "billing.{productId}" (or "billing.*"): "success" (the default) or "fail:{reason}", the user's
/// unconfirmed purchases (handed out again at every start until confirmed), confirmation, and the
/// public key that checks receipts. Request threads.
/// </summary>
public static class BillingService
{
    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapGet("/v1/billing/products", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, _ =>
        {
            var list = new JsonArray();
            foreach (var p in host.Settings.Products)
                list.Add(new JsonObject { ["id"] = p.Id, ["type"] = p.Type, ["title"] = p.Title, ["description"] = p.Description, ["price"] = p.Price });
            return Task.FromResult(Results.Json(new JsonObject { ["products"] = list }));
        }));

        // Needs no session, unlike the other routes: the PEM text is the public half of the
        // signing key.
        app.MapGet("/v1/billing/key", () => Results.Text(host.Receipts.PublicKeyPem));

        app.MapPost("/v1/billing/purchases", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session => RequestBody.With(context, body =>
        {
            string productId = FieldPaths.Text(body, "productId") ?? "";
            // Runs before the script is read, so no script can sell a product missing from the
            // catalogue; an empty catalogue refuses every id.
            if (host.Settings.Products.All(p => p.Id != productId))
                return Results.Json(new JsonObject { ["outcome"] = "failed", ["reason"] = "ProductUnavailable" });
            // The product's own script wins over the wildcard: with "billing.*" set to
            // "fail:Declined" and "billing.gems" to "success", gems sell and other products fail
            // with "Declined".
            string script = host.Database.Scripted("billing." + productId) ?? host.Database.Scripted("billing.*") ?? "success";
            if (script.StartsWith("fail:", StringComparison.Ordinal))
                return Results.Json(new JsonObject { ["outcome"] = "failed", ["reason"] = script["fail:".Length..] });
            string id = "GPA." + ServiceDatabase.NewId(16);
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // The receipt signs the same id, product, uid and time that the row stores, so both
            // must be built from these variables.
            string receipt = host.Receipts.Sign(new JsonObject { ["purchaseId"] = id, ["productId"] = productId, ["uid"] = session.Uid, ["time"] = now });
            host.Database.Execute("INSERT INTO purchases (id, uid, product, state, receipt, created) VALUES ($i, $u, $p, 'open', $r, $t)",
                ("$i", id), ("$u", session.Uid), ("$p", productId), ("$r", receipt), ("$t", now));
            return Results.Json(new JsonObject { ["outcome"] = "purchased", ["purchase"] = Purchase(id, productId, receipt) });
        })));

        app.MapGet("/v1/billing/purchases/open", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session =>
        {
            var list = new JsonArray();
            foreach (var r in host.Database.Query("SELECT id, product, receipt FROM purchases WHERE uid = $u AND state = 'open' ORDER BY created",
                         ("$u", session.Uid)))
                list.Add(Purchase((string)r[0]!, (string)r[1]!, (string)r[2]!));
            return Task.FromResult(Results.Json(new JsonObject { ["purchases"] = list }));
        }));

        app.MapPost("/v1/billing/purchases/{id}/confirm", (string id, HttpContext context) => Sessions.User(host, context, session =>
        {
            // The state condition lets a purchase be confirmed once: a repeat changes 0 rows and
            // gets the same 404 as an unknown id or another user's purchase.
            int n = host.Database.Execute("UPDATE purchases SET state = 'confirmed' WHERE id = $i AND uid = $u AND state = 'open'",
                ("$i", id), ("$u", session.Uid));
            return Task.FromResult(n == 1 ? Results.Json(new JsonObject { ["confirmed"] = true }) : Sessions.Error(404, "no open purchase " + id));
        }));
    }

    static JsonObject Purchase(string id, string productId, string receipt) =>
        new() { ["purchaseId"] = id, ["productId"] = productId, ["receipt"] = receipt };
}
