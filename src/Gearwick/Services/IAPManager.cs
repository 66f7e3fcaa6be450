using System.Collections;
using Gearwick.Engine;
using Gearwick.Services;

public enum IAPInitStatus
{
    NOT_INITED = 0,
    INITING = 1,
    INITED = 2,
}

/// <summary>The store library's purchase failure reasons; their names reach Lua.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>A product as the store describes it to the game.</summary>
public sealed class ProductMetadata
{
    public string localizedTitle = "";
    public string localizedDescription = "";
    public string localizedPriceString = "";
    public string isoCurrencyCode = "USD";
}

/// <summary>A store product, and for a reported purchase its transaction and signed receipt.</summary>
public sealed class StoreItem
{
    public string id = "";
    public string type = "";
    public ProductMetadata metadata = new();
    public string transactionID = "";
    public string receipt = "";
}

/// <summary>
/// In-app purchases for Lua: the catalogue, purchases started by Lua or restored at start, each kept
/// open until Lua completes it after checking the receipt, every step an event on
/// <see cref="iapEvent"/>. Find-only singleton; main thread (store answers are posted to it).
/// </summary>
public class IAPManager : QVSDKLibrary.MonoSingleton<IAPManager>
{
    public List<string> consumableProductIds = [];
    public List<string> nonConsumableProductIds = [];
    public List<string> subscriptionProductIds = [];
    public SDKEvent iapEvent = new();
    public BillingClient? controller;
    public Dictionary<string, StoreItem> products = new(StringComparer.Ordinal);

    /// <summary>Reported purchases waiting for CompletePurchase, oldest first per product, so two open transactions of one product both stay confirmable.</summary>
    public Dictionary<string, Queue<StoreItem>> purchasingProducts = new(StringComparer.Ordinal);
    public Dictionary<string, bool> initiatingStatuses = new(StringComparer.Ordinal);
    public IAPInitStatus initStatus = IAPInitStatus.NOT_INITED;

    // Transactions reported in this run: a purchase made while the open ones are fetched at start
    // would otherwise be reported twice.
    readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);

    /// <summary>How long a reported purchase waits before "purchase_verify" (seconds).</summary>
    internal float verifyDelay = 0.01f;

    public bool IsInitialized() => initStatus == IAPInitStatus.INITED;

    public void Init()
    {
        EngineLog.Log("[IAPManager] init");
        initStatus = IAPInitStatus.INITING;
        var wanted = consumableProductIds.Select(id => (id, "consumable"))
            .Concat(nonConsumableProductIds.Select(id => (id, "nonconsumable")))
            .Concat(subscriptionProductIds.Select(id => (id, "subscription"))).ToList();
        var billing = ServiceHub.Clients.Billing;
        ServiceTasks.Start(() => billing.ProductsAsync()).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                OnInitializeFailed(PurchaseFailureReason.PurchasingUnavailable.ToString());
                return;
            }
            var catalogue = task.Result.ToDictionary(p => p.Id);
            var found = new List<StoreItem>();
            foreach (var (id, type) in wanted)
            {
                if (!catalogue.TryGetValue(id, out var p)) continue;
                found.Add(new StoreItem
                {
                    id = id, type = type,
                    metadata = new ProductMetadata { localizedTitle = p.Title, localizedDescription = p.Description, localizedPriceString = p.Price },
                });
            }
            OnInitialized(billing, found);
            RestoreOpenPurchases(billing);
        });
    }

    public void OnInitialized(BillingClient storeController, IReadOnlyList<StoreItem> storeProducts)
    {
        EngineLog.Log("[IAPManager] OnInitialized");
        controller = storeController;
        initStatus = IAPInitStatus.INITED;
        foreach (var p in storeProducts)
        {
            EngineLog.Log("Product ID: " + p.id);
            EngineLog.Log(p.metadata.localizedTitle);
            EngineLog.Log(p.metadata.localizedDescription);
            EngineLog.Log(p.metadata.localizedPriceString);
            products[p.id] = p;
        }
        iapEvent.Invoke(EventName.PURCHASE_INITED, Const.RESULT_SUCCEED, "");
    }

    public void OnInitializeFailed(string error) => OnInitializeFailed(error, "");

    public void OnInitializeFailed(string error, string msg)
    {
        EngineLog.Log("[IAPManager] OnInitializeFailed: " + error);
        initStatus = IAPInitStatus.NOT_INITED;
        iapEvent.Invoke(EventName.PURCHASE_INITED, Const.RESULT_FAILED, "");
    }

    /// <summary>The store hands out again every purchase that was never confirmed (a restart mid-purchase loses none).</summary>
    void RestoreOpenPurchases(BillingClient billing)
    {
        if (ServiceHub.Clients.Auth.CurrentUser is null) return;
        ServiceTasks.Start(() => billing.OpenPurchasesAsync()).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled) return;
            foreach (var p in task.Result) ProcessPurchase(Reported(p));
        });
    }

    StoreItem Reported(StorePurchase p)
    {
        products.TryGetValue(p.ProductId, out var known);
        return new StoreItem { id = p.ProductId, type = known?.type ?? "", metadata = known?.metadata ?? new ProductMetadata(), transactionID = p.PurchaseId, receipt = p.Receipt };
    }

    public void InitiatePurchase(string productId)
    {
        EngineLog.Log("[IAPManager] InitiatePurchase: " + productId);
        var reason = PurchaseFailureReason.ProductUnavailable;
        if (initStatus == IAPInitStatus.INITED && products.TryGetValue(productId, out var product))
        {
            if (!initiatingStatuses.TryGetValue(productId, out bool busy) || !busy)
            {
                initiatingStatuses[productId] = true;
                StorePurchase(product);
                return;
            }
            reason = PurchaseFailureReason.ExistingPurchasePending;
        }
        iapEvent.Invoke(EventName.PURCHASE_FAILED, productId, reason.ToString());
    }

    /// <summary>The store's purchase dialog; its answer comes back on the main thread.</summary>
    void StorePurchase(StoreItem product)
    {
        var billing = controller!;
        ServiceTasks.Start(() => billing.PurchaseAsync(product.id)).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled) OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            else if (task.Result.Purchase is { } p) ProcessPurchase(Reported(p));
            else OnPurchaseFailed(product, Enum.TryParse<PurchaseFailureReason>(task.Result.FailureReason, out var r) ? r : PurchaseFailureReason.Unknown);
        });
    }

    /// <summary>A purchase the store reported: it stays open (pending) until CompletePurchase; Lua gets "purchase_verify" shortly.</summary>
    public string ProcessPurchase(StoreItem e)
    {
        EngineLog.Log("[IAPManager] ProcessPurchase: " + e.id);
        if (e.transactionID.Length > 0 && !m_Reported.Add(e.transactionID)) return "Pending";
        Waiting(e.id).Enqueue(e);
        if (IsAlive && SceneObject.ActiveInHierarchy) StartTask(VerifyLater(e));
        else iapEvent.Invoke(EventName.PURCHASE_VERIFY, e.id, e.receipt);
        return "Pending";
    }

    IEnumerator VerifyLater(StoreItem e)
    {
        yield return new WaitSeconds(verifyDelay);
        iapEvent.Invoke(EventName.PURCHASE_VERIFY, e.id, e.receipt);
    }

    Queue<StoreItem> Waiting(string id)
    {
        if (!purchasingProducts.TryGetValue(id, out var q)) purchasingProducts[id] = q = new Queue<StoreItem>();
        return q;
    }

    public void OnPurchaseFailed(StoreItem product, PurchaseFailureReason reason)
    {
        EngineLog.Log("[IAPManager] OnPurchaseFailed: " + product.id + ", " + reason);
        if (reason == PurchaseFailureReason.DuplicateTransaction)
        {
            Waiting(product.id).Enqueue(product);
            initiatingStatuses[product.id] = true;
            iapEvent.Invoke(EventName.PURCHASE_VERIFY, product.id, product.receipt);
            return;
        }
        if (initiatingStatuses.ContainsKey(product.id)) initiatingStatuses[product.id] = false;
        iapEvent.Invoke(EventName.PURCHASE_FAILED, product.id, reason.ToString());
    }

    /// <summary>Lua's verdict on the oldest open purchase of the product: confirmed with the store, or kept open for "pending".</summary>
    public void CompletePurchase(string productId, bool isSuccess, string error)
    {
        EngineLog.Log("[IAPManager] CompletePurchase: " + productId);
        bool wasInitiating = initiatingStatuses.ContainsKey(productId);
        if (wasInitiating) initiatingStatuses[productId] = false;
        if (!purchasingProducts.TryGetValue(productId, out var open) || open.Count == 0) return;
        if (wasInitiating && error == "pending")
        {
            iapEvent.Invoke(EventName.PURCHASE_PENDING, productId, "");
            return;
        }
        var purchase = open.Dequeue();
        if (open.Count == 0) purchasingProducts.Remove(productId);
        ConfirmPendingPurchase(purchase);
        if (isSuccess) iapEvent.Invoke(EventName.PURCHASE_SUCCEED, productId, (wasInitiating ? "True" : "False") + "," + error);
        else iapEvent.Invoke(EventName.PURCHASE_FAILED, productId, error);
    }

    void ConfirmPendingPurchase(StoreItem purchase)
    {
        if (controller is null || purchase.transactionID.Length == 0) return;
        ServiceTasks.Start(() => controller.ConfirmAsync(purchase.transactionID)).OnWorker(t =>
        {
            if (t.IsFaulted) EngineLog.LogWarning("[IAPManager] confirming " + purchase.transactionID + " failed (it is handed out again at the next start): " + ServiceTasks.Inner(t));
        });
    }

    public bool IsInitiating(string productId) => initiatingStatuses.TryGetValue(productId, out bool v) && v;

    public ProductMetadata? GetProductMetaData(string productId) => products.TryGetValue(productId, out var p) ? p.metadata : null;
}
