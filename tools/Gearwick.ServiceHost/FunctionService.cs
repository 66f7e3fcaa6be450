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
    delegate (int Status, string Text) Function(ServiceHost host, string payload);

    static readonly Dictionary<string, Function> Registry = new()
    {
        ["echo"] = (_, payload) => (200, payload),
        ["server_time"] = (_, _) => (200, new JsonObject { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }.ToJsonString()),
        ["verify_receipt"] = VerifyReceipt,
        ["fail"] = (_, _) => (500, "Unhandled: the function failed on purpose"),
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

        app.MapPost("/v1/functions/{name}", (string name, HttpContext context) => Sessions.Any(host, context, async _ =>
        {
            string payload = await new StreamReader(context.Request.Body).ReadToEndAsync();
            var (status, text) = Registry.TryGetValue(name, out var function)
                ? function(host, payload)
                : (404, "ResourceNotFoundException: Function not found: " + name);
            var answer = new JsonObject { ["status"] = status };
            answer[status == 200 ? "payload" : "error"] = text;
            return Results.Json(answer);
        }));
    }

    /// <summary>{"receipt": text} → {"valid": bool, "productId", "purchaseId", "uid"} from a receipt this host signed.</summary>
    static (int, string) VerifyReceipt(ServiceHost host, string payload)
    {
        JsonNode? request;
        try { request = JsonNode.Parse(payload); }
        catch (System.Text.Json.JsonException) { return (400, "payload is not JSON"); }
        var receipt = ReceiptSigner.Verify((string?)request?["receipt"] ?? "", host.Receipts.PublicKeyPem);
        var answer = new JsonObject { ["valid"] = receipt != null };
        if (receipt != null)
            foreach (string key in new[] { "productId", "purchaseId", "uid" }) answer[key] = receipt[key]?.DeepClone();
        return (200, answer.ToJsonString());
    }
}
