using Gearwick.ServiceHost;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>Purchases through IAPManager, as Lua drives them, against the real service host's store.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class IAPManagerTests : IAsyncLifetime
{
    ServiceWorld world = null!;
    IAPManager iap = null!;

    public async Task InitializeAsync()
    {
        world = await ServiceWorld.StartAsync();
        var fm = world.StartSignIn();
        fm.Login();
        world.StepUntilEvent("firebase_authed|succeed");
        iap = IAPManager.Instance!;
        iap.consumableProductIds.AddRange(["gems_small", "gems_large"]);
        iap.nonConsumableProductIds.Add("remove_ads");
        world.ClearLuaEvents();
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    void Init()
    {
        world.Run("iap = LuaHelper.GetIAPManager() iap:Init()");
        Assert.Equal("purchase_inited|succeed|", world.StepUntilEvent("purchase_inited|"));
        world.ClearLuaEvents();
    }

    [Fact]
    public void Before_initialisation_and_outside_the_catalogue_the_product_is_unavailable()
    {
        world.Run("LuaHelper.GetIAPManager():InitiatePurchase('gems_small')");
        Assert.Equal("purchase_failed|gems_small|ProductUnavailable", world.StepUntilEvent("purchase_failed|"));
        Init();
        Assert.Equal("Handful of gems", iap.GetProductMetaData("gems_small")!.localizedTitle);
        Assert.Null(iap.GetProductMetaData("nope"));
        world.Run("iap:InitiatePurchase('nope')");
        Assert.Equal("purchase_failed|nope|ProductUnavailable", world.StepUntilEvent("purchase_failed|"));
    }

    [Fact]
    public async Task A_purchase_is_verified_by_Lua_then_completed_and_a_second_initiate_waits()
    {
        Init();
        world.Run("iap:InitiatePurchase('gems_small') iap:InitiatePurchase('gems_small')");
        Assert.Equal("purchase_failed|gems_small|ExistingPurchasePending", world.StepUntilEvent("purchase_failed|"));
        string verify = world.StepUntilEvent("purchase_verify|gems_small|");
        string receipt = verify.Split('|')[2];
        string pem = await new HttpClient().GetStringAsync(world.Host.Address + "v1/billing/key");
        Assert.Equal("gems_small", (string?)ReceiptSigner.Verify(receipt, pem)!["productId"]);
        Assert.True(iap.IsInitiating("gems_small"));
        world.Run("iap:CompletePurchase('gems_small', true, '')");
        Assert.Equal("purchase_succeed|gems_small|True,", world.StepUntilEvent("purchase_succeed|"));
        Assert.False(iap.IsInitiating("gems_small"));
        world.StepUntil(() => ServiceHubOpen().Count == 0, "the confirmation");
        world.Run("iap:CompletePurchase('gems_small', true, '')");
        Gearwick.Engine.GameLoop.Step(1f / 60);
        Assert.Single(world.LuaEvents, e => e.StartsWith("purchase_succeed"));
    }

    List<Gearwick.Services.StorePurchase> ServiceHubOpen() => ServiceHub.Clients.Billing.OpenPurchasesAsync().GetAwaiter().GetResult().ToList();

    [Theory]
    [InlineData("fail:UserCancelled", "purchase_failed|gems_large|UserCancelled")]
    [InlineData("fail:PaymentDeclined", "purchase_failed|gems_large|PaymentDeclined")]
    [InlineData("fail:DuplicateTransaction", "purchase_verify|gems_large|")]
    [InlineData("fail:SomethingNew", "purchase_failed|gems_large|Unknown")]
    public async Task Store_failures_reach_Lua_by_reason(string script, string expected)
    {
        Init();
        await world.Script("billing.gems_large", script);
        iap.InitiatePurchase("gems_large");
        Assert.Equal(expected, world.StepUntilEvent(expected.Split('|')[0] + "|"));
        Assert.Equal(expected.StartsWith("purchase_verify"), iap.IsInitiating("gems_large"));
    }

    [Fact]
    public void Pending_keeps_the_purchase_open_on_every_call()
    {
        Init();
        iap.InitiatePurchase("gems_small");
        world.StepUntilEvent("purchase_verify|gems_small|");
        iap.CompletePurchase("gems_small", false, "pending");
        iap.CompletePurchase("gems_small", false, "pending");
        world.StepUntil(() => world.LuaEvents.Count(e => e == "purchase_pending|gems_small|") == 2, "two pending events");
        Assert.Single(ServiceHubOpen());
        iap.CompletePurchase("gems_small", false, "refunded");
        Assert.Equal("purchase_failed|gems_small|refunded", world.StepUntilEvent("purchase_failed|"));
        world.StepUntil(() => ServiceHubOpen().Count == 0, "the confirmation");
    }

    [Fact]
    public async Task Unconfirmed_purchases_come_back_at_start_and_two_of_one_product_both_complete()
    {
        // Two purchases made in an earlier run that ended before Lua completed them.
        await ServiceHub.Clients.Billing.PurchaseAsync("gems_small");
        await ServiceHub.Clients.Billing.PurchaseAsync("gems_small");
        Init();
        world.StepUntil(() => world.LuaEvents.Count(e => e.StartsWith("purchase_verify|gems_small|")) == 2, "both restored purchases");
        // Never initiated in this run: "pending" is an ordinary error text here.
        iap.CompletePurchase("gems_small", true, "pending");
        iap.CompletePurchase("gems_small", true, "");
        world.StepUntil(() => world.LuaEvents.Count(e => e.StartsWith("purchase_succeed|")) == 2, "both completions");
        Assert.Equal(["purchase_succeed|gems_small|False,pending", "purchase_succeed|gems_small|False,"], world.LuaEvents.Where(e => e.StartsWith("purchase_succeed")));
        world.StepUntil(() => ServiceHubOpen().Count == 0, "both confirmations");
    }
}
