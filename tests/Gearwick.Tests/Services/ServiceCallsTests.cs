using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>Notifications, cloud functions and attribution from Lua, and a service host that goes away mid-run.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class ServiceCallsTests : IAsyncLifetime
{
    ServiceWorld world = null!;

    public async Task InitializeAsync() => world = await ServiceWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public async Task Notifications_are_scheduled_on_their_channels_and_cancelled()
    {
        world.BuildServices();
        Gearwick.Engine.GameLoop.Step(1f / 60);
        LuaHelper.langArray = ["Come back!", "Your energy is full"];
        long at = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600;
        var ids = world.Lua.DoString($"""
            local n = QvNotifycationConsole.Instance
            return n:SendNotificationS("Hi", "there", {at}),
                   n:SendNotification(0, 1, {at}, 5, true, QvNotifycationConsole.ReminderChannelId, "icon_small", "icon_large"),
                   n:SendNotificationS("News", "today", {at}, nil, false, "")
            """).Select(Convert.ToInt32).ToArray();
        Assert.All(ids, id => Assert.True(id > 0));
        world.Run($"QvNotifycationConsole.Instance:CancelPendingNotification({ids[2]})");
        JsonObject state = null!;
        world.StepUntil(() => (state = ServiceHub.Clients.Notifications.ScheduleStateAsync().Result)["scheduled"]!.AsArray().Count == 2, "the cancellation");
        var scheduled = state["scheduled"]!.AsArray();
        Assert.Equal(("game_channel0", false), ((string)scheduled[0]!["channel"]!, scheduled[0]!.AsObject().ContainsKey("badge")));
        Assert.Equal(("reminder_channel1", 5, "Come back!", "icon_small"), ((string)scheduled[1]!["channel"]!, (int)scheduled[1]!["badge"]!, (string)scheduled[1]!["title"]!, (string)scheduled[1]!["smallIcon"]!));
        Assert.Equal(at, (long)scheduled[0]!["deliverAt"]!);
        Assert.Equal(["game_channel0", "news_channel2", "reminder_channel1"], state["channels"]!.AsArray().Select(c => (string)c!["id"]!));
        await ServiceHub.Clients.Notifications.CancelAllAsync();
        world.Run("QvNotifycationConsole.Instance:CancelAllNotifications()");
    }

    [Fact]
    public void The_epoch_is_read_as_local_time()
    {
        var local = QvNotifycationConsole.toDateTime(0);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime(), local);
        Assert.Equal(local.AddSeconds(90), QvNotifycationConsole.toDateTime(90));
    }

    [Fact]
    public void A_cloud_function_answers_the_Lua_callback()
    {
        world.BuildServices();
        var lambda = SceneObject.FindComponent<AWSLambda>()!;
        world.Lua.DoString("function setlambda(l) lambda = l end");
        world.Lua.CallFunction("setlambda", lambda);
        var r = world.Lua.DoString("""
            local out = {}
            lambda:Request("echo", '{"n":3}', function(code, text) out[#out + 1] = code .. " " .. text end)
            lambda:Request("fail", '{}', function(code, text) out[#out + 1] = code .. " " .. text end)
            return out[1], out[2]
            """);
        Assert.Equal("0 {\"n\":3}", r[0]);
        Assert.Equal("-1 Unhandled: the function failed on purpose", r[1]);
    }

    [Fact]
    public void Conversion_data_hands_the_media_source_over_and_skips_nulls()
    {
        var af = new SceneObject("AF").AddComponent<AFSDK>();
        af.onConversionDataSuccess("""{"af_status":"Non-organic","media_source":"sample_network","campaign":null}""");
        Assert.True(AppConst.isMediaSourceInitialized);
        Assert.Equal("sample_network", AppConst.mediaSource);
        var e = HostServices.DefaultEvents.Events.Last(x => x.Name == "e_conversion_data_success");
        Assert.Equal(["af_status", "media_source"], e.Parameters.Select(p => p.Key));

        AppConst.isMediaSourceInitialized = false;
        af.onConversionDataSuccess("""{"af_status":"Organic"}""");
        Assert.False(AppConst.isMediaSourceInitialized);
    }

    [Fact]
    public async Task Attribution_at_start_reads_the_services_conversion_data()
    {
        ServiceEventSinks.Install();
        new SceneObject("AF").AddComponent<AFSDK>();
        world.StepUntil(() => AppConst.isMediaSourceInitialized, "the conversion data");
        Assert.Equal("organic", AppConst.mediaSource);
        JsonArray sunk = [];
        world.StepUntil(() => (sunk = world.SinkEvents("attribution").Result).Any(e => (string?)e!["name"] == "e_conversion_data_success"), "the event at the sink");
        await Task.CompletedTask;
    }

    [Fact]
    public async Task With_the_service_host_gone_every_call_reports_its_failure_and_the_game_goes_on()
    {
        var fm = world.StartSignIn();
        fm.Login();
        world.StepUntilEvent("firebase_authed|succeed");
        var iap = IAPManager.Instance!;
        iap.consumableProductIds.Add("gems_small");
        iap.Init();
        world.StepUntilEvent("purchase_inited|succeed");
        var ads = ADManager.Instance!;
        world.StepUntil(() => ads.RewardedAdIsReady(), "a loaded ad");
        world.ClearLuaEvents();
        world.Run("got = nil");

        await world.StopHost();
        string uid = fm.GetUserId();
        fm.SaveToStore(uid, "{\"a\":1}");
        fm.LoadFromStore(uid);
        iap.InitiatePurchase("gems_small");
        ads.ShowRewardedAd(1);
        world.Run("LuaHelper.registerRanker(function(r) got = r end, 1, 0, 3)");
        world.StepUntil(() => world.LuaEvents.Count >= 4 && world.Lua.DoString("return got")[0] != null, "every failure");
        var seen = world.LuaEvents;
        Assert.Contains(seen, e => e.StartsWith("firebase_store_saved|failed|") && e.Contains("unavailable"));
        Assert.Contains(seen, e => e.StartsWith("firebase_store_loaded|failed|"));
        Assert.Contains("purchase_failed|gems_small|PurchasingUnavailable", seen);
        Assert.Contains("ad_failed_to_show|rewarded|1", seen);
        Assert.Equal(-1.0, world.Lua.DoString("return got")[0]);
        // A cloud function call fails in Lua (a script error the game can catch); its callback is not called.
        world.Lua.DoString("function setlambda(l) lambda = l end");
        world.Lua.CallFunction("setlambda", SceneObject.FindComponent<AWSLambda>());
        var call = world.Lua.DoString("""
            local called = false
            local ok, err = pcall(function() lambda:Request("echo", "{}", function() called = true end) end)
            return ok, tostring(err), called
            """);
        Assert.Equal(false, call[0]);
        Assert.Contains("unavailable", (string)call[1]!);
        Assert.Equal(false, call[2]);
        for (int i = 0; i < 30; i++) Gearwick.Engine.GameLoop.Step(1f / 60);
    }
}
