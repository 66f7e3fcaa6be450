using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// Cloud functions: a registry of named functions with JSON text in and out. The answer carries the
/// function's status code and either its payload or its error text. Request threads.
/// </summary>
public static class FunctionService
{
    delegate (int Status, string Text) Function(ServiceHost host, Session caller, string payload);

    static readonly Dictionary<string, Function> Registry = new()
    {
        ["echo"] = (_, _, payload) => (200, payload),
        ["server_time"] = (_, _, _) => (200, new JsonObject { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }.ToJsonString()),
        ["verify_receipt"] = VerifyReceipt,
        ["fail"] = (_, _, _) => (500, "Unhandled: the function failed on purpose"),
    };

    public static IEnumerable<string> Names => Registry.Keys;

    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapGet("/v1/functions", (HttpContext context, CancellationToken cancel) => Sessions.Any(host, context, _ =>
        {
            var list = new JsonArray();
            foreach (string name in Registry.Keys) list.Add(name);
            return Task.FromResult(Results.Json(new JsonObject { ["functions"] = list }));
        }));

        app.MapPost("/v1/functions/{name}", (string name, HttpContext context) => Sessions.Any(host, context, async caller =>
        {
            string payload = await new StreamReader(context.Request.Body).ReadToEndAsync();
            var (status, text) = Registry.TryGetValue(name, out var function)
                ? function(host, caller, payload)
                : (404, "ResourceNotFoundException: Function not found: " + name);
            var answer = new JsonObject { ["status"] = status };
            answer[status == 200 ? "payload" : "error"] = text;
            return Results.Json(answer);
        }));
    }

    /// <summary>
    /// {"receipt": text} → {"valid": bool, "productId", "purchaseId", "uid", "state", "mine"} for a
    /// receipt this host signed: "uid" is the purchase's owner, "state" "open" while it waits for
    /// confirmation, "confirmed" once granted, "unknown" when the store no longer has it, and "mine"
    /// whether the owner is the caller. Only an open purchase of the caller's own may be granted.
    /// </summary>
    static (int, string) VerifyReceipt(ServiceHost host, Session caller, string payload)
    {
        JsonNode? request;
        try { request = JsonNode.Parse(payload); }
        catch (System.Text.Json.JsonException) { return (400, "payload is not JSON"); }
        var receipt = ReceiptSigner.Verify(FieldPaths.Text(request as JsonObject, "receipt") ?? "", host.Receipts.PublicKeyPem);
        var answer = new JsonObject { ["valid"] = receipt != null };
        if (receipt is null) return (200, answer.ToJsonString());
        foreach (string key in new[] { "productId", "purchaseId", "uid" }) answer[key] = receipt[key]?.DeepClone();
        string purchaseId = FieldPaths.Text(receipt, "purchaseId") ?? "", owner = FieldPaths.Text(receipt, "uid") ?? "";
        answer["state"] = host.Database.Query("SELECT state FROM purchases WHERE id = $i AND uid = $u", ("$i", purchaseId), ("$u", owner))
            .FirstOrDefault()?[0] as string ?? "unknown";
        answer["mine"] = caller.IsUser && caller.Uid == owner;
        return (200, answer.ToJsonString());
    }
}
