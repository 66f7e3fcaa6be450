using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>The event road to Lua and the two-stage service start, against the real service host.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class SDKEventsTests : IAsyncLifetime
{
    ServiceWorld world = null!;

    public async Task InitializeAsync() => world = await ServiceWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void The_ad_SDK_starts_first_and_its_ready_event_starts_the_rest()
    {
        var events = world.BuildServices();
        Assert.Equal(0, FirebaseManager.Instance!.firebaseEvent.ListenerCount);
        world.StepUntilEvent("firebase_inited||");
        // The two sign-in SDKs answer from their own requests, in either order.
        world.StepUntilEvent("facebook_inited||");
        Assert.DoesNotContain(world.LuaEvents, e => e.StartsWith("ad_inited"));
        Assert.Equal(1, FirebaseManager.Instance.firebaseEvent.ListenerCount);
        Assert.NotNull(SDKEvents.GoogleSignInConfiguration);
        Assert.True(AppConst.isGAInitialized);
    }

    [Fact]
    public void Events_after_ad_inited_in_one_frame_wait_for_the_next_frame()
    {
        var events = world.BuildServices();
        world.StepUntilEvent("firebase_inited||");
        world.ClearLuaEvents();
        events.OnRootEvent("before", "1", "");
        events.OnAdEvent("ad_inited", "rewarded", "");
        events.OnAdEvent("after", "2", "");
        events.OnAdTaichiEvent(ADManager.EVENT_NAME_TAICHI, "Net", "unit", 0.004);
        events.OnAdEvent("ad_revenue_paided", "rewarded", "Net,0.004,exact");
        events.Drain();
        Assert.Equal(["before|1|"], world.LuaEvents);
        events.Drain();
        // (the second stage run by "ad_inited" raises its own start events after these)
        Assert.Equal(["before|1|", "after|2|", "ad_revenue_paided|rewarded|Net,0.004,exact"], world.LuaEvents.Take(3));
        // The revenue event went to the revenue analytics instead of Lua.
        Assert.Contains(HostServices.DefaultEvents.Events, e => e.Name == "Ad_Impression_Revenue" && e["ad_source"] == "Net");
    }

    [Fact]
    public void A_repeated_ad_inited_adds_no_second_listener()
    {
        var events = world.BuildServices();
        world.StepUntilEvent("firebase_inited||");
        events.InitSDKsAfterCMP();
        events.InitSDKsAfterCMP();
        Assert.Equal(1, FirebaseManager.Instance!.firebaseEvent.ListenerCount);
        world.ClearLuaEvents();
        FirebaseManager.Instance.firebaseEvent.Invoke("firebase_linked", "succeed", "u1");
        world.StepUntilEvent("firebase_linked");
        world.StepUntil(() => world.LuaEvents.Count(e => e == "firebase_inited||") >= 2, "the sign-in service started again");
        Assert.Single(world.LuaEvents, e => e.StartsWith("firebase_linked"));
    }

    [Theory]
    [InlineData("gems_small")]
    [InlineData("")]
    public void Purchase_events_also_go_to_attribution(string product)
    {
        var events = world.BuildServices();
        events.OnIAPEvent("purchase_failed", product, "ProductUnavailable");
        var e = HostServices.DefaultEvents.Events.Last(x => x.Name == "e_iap");
        Assert.Equal(product, e["iap_product"]);
        Assert.Equal("OnIAPEvent - purchase_failed", e["iap_step"]);
    }

    [Fact]
    public void Events_wait_while_the_Lua_game_is_not_running()
    {
        var events = world.BuildServices();
        events.LuaTarget = null;
        events.OnRootEvent("early", "", "");
        for (int i = 0; i < 3; i++) Gearwick.Engine.GameLoop.Step(1f / 60);
        Assert.Contains(events.eventQueue, e => e.eventName == "early");
        events.LuaTarget = world.Lua;
        events.Drain();
        Assert.Contains("early||", world.LuaEvents);
    }

    [Fact]
    public void Secrets_in_events_are_logged_by_length_only()
    {
        var events = world.BuildServices();
        events.OnGoogleEvent("google_logined", "succeed", "google.SECRET-TOKEN-123");
        events.OnIAPEvent("purchase_verify", "gems_small", "RECEIPT-PAYLOAD.SIG");
        events.OnFirebaseEvent("firebase_store_loaded", "succeed", "{\"gold\":12345}");
        Assert.DoesNotContain("SECRET-TOKEN", world.LogText);
        Assert.DoesNotContain("RECEIPT-PAYLOAD", world.LogText);
        Assert.DoesNotContain("12345", world.LogText);
        Assert.Contains("GoogleEvent google_logined, succeed, <23 characters>", world.LogText);
    }
}
