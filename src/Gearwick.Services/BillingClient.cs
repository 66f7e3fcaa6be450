using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A product of the store's catalogue.</summary>
public sealed record StoreProduct(string Id, string Type, string Title, string Description, string Price);

/// <summary>A purchase the store made and that waits for confirmation; the receipt is signed by the store.</summary>
public sealed record StorePurchase(string PurchaseId, string ProductId, string Receipt)
{
    /// <summary>Never the receipt itself.</summary>
    public override string ToString() => "purchase " + PurchaseId + " of " + ProductId + " (receipt of " + Receipt.Length + " characters)";

    internal static StorePurchase From(JsonNode? p) => new((string?)p?["purchaseId"] ?? "", (string?)p?["productId"] ?? "", (string?)p?["receipt"] ?? "");
}

/// <summary>What a purchase dialog ended with: a purchase, or a failure reason of the store ("UserCancelled", ...).</summary>
public sealed record PurchaseOutcome(StorePurchase? Purchase, string FailureReason);

/// <summary>The store's billing: catalogue, purchases, open purchases and confirmation. Thread-safe; continuations on pool threads.</summary>
public sealed class BillingClient(ServiceConnection connection)
{
    public async Task<IReadOnlyList<StoreProduct>> ProductsAsync(CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Get, "v1/billing/products", null, false, cancel).ConfigureAwait(false);
        return (a["products"] as JsonArray ?? []).Select(p => new StoreProduct((string?)p?["id"] ?? "", (string?)p?["type"] ?? "",
            (string?)p?["title"] ?? "", (string?)p?["description"] ?? "", (string?)p?["price"] ?? "")).ToList();
    }

    public async Task<PurchaseOutcome> PurchaseAsync(string productId, CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Post, "v1/billing/purchases", new JsonObject { ["productId"] = productId }, true, cancel).ConfigureAwait(false);
        return (string?)a["outcome"] == "purchased" ? new PurchaseOutcome(StorePurchase.From(a["purchase"]), "") : new PurchaseOutcome(null, (string?)a["reason"] ?? "Unknown");
    }

    /// <summary>The signed-in user's purchases that were never confirmed, oldest first.</summary>
    public async Task<IReadOnlyList<StorePurchase>> OpenPurchasesAsync(CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Get, "v1/billing/purchases/open", null, true, cancel).ConfigureAwait(false);
        return (a["purchases"] as JsonArray ?? []).Select(StorePurchase.From).ToList();
    }

    public Task ConfirmAsync(string purchaseId, CancellationToken cancel = default) =>
        connection.SendAsync(HttpMethod.Post, "v1/billing/purchases/" + Uri.EscapeDataString(purchaseId) + "/confirm", null, true, cancel);
}
