using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>Ads through ADManager against the real service host's ad service.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class ADManagerTests : IAsyncLifetime
{
    ServiceWorld world = null!;

    public async Task InitializeAsync() => world = await ServiceWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public async Task Failed_loads_back_off_2_4_8_16_32_64_64_seconds_and_a_fill_resets_the_count()
    {
        await world.Script("ads.rewarded", "nofill");
        var delays = new List<float>();
        world.BuildServices();
        var ads = ADManager.Instance!;
        // The injected clock: every wait is recorded and over at the next frame.
        ads.RunAfter = (seconds, action) =>
        {
            delays.Add(seconds);
            if (delays.Count < 7) MainThread.Post(action);
        };
        world.StepUntil(() => delays.Count == 7, "seven failed loads");
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], delays);
        Assert.Equal(7, ads.retryAttemptRewarded);
        await world.Script("ads.rewarded", "fill");
        ads.LoadRewardedAd();
        world.StepUntil(() => ads.RewardedAdIsReady(), "a filled ad");
        Assert.Equal(0, ads.retryAttemptRewarded);
        Assert.Contains("ad_ready_changed|rewarded|True", world.LuaEvents);
    }

    [Fact]
    public void A_rewarded_ad_shows_its_overlay_then_rewards_closes_and_reloads()
    {
        world.BuildServices();
        var ads = ADManager.Instance!;
        world.StepUntil(() => ads.RewardedAdIsReady(), "a loaded rewarded ad");
        // The start's own events may come after the first ad has loaded; they are not part of the show.
        world.StepUntilEvent("firebase_inited||");
        world.StepUntilEvent("facebook_inited||");
        world.ClearLuaEvents();
        Assert.True((bool)world.Lua.DoString("return LuaHelper.GetADManager():ShowRewardedAd(7)")[0]!);
        Assert.False(ads.ShowRewardedAd(8));
        world.StepUntil(() => AdOverlay.IsShowing, "the overlay");
        world.StepUntilEvent("ad_closed|");
        Assert.False(AdOverlay.IsShowing);
        world.StepUntil(() => ads.RewardedAdIsReady(), "the next ad");
        var seen = world.LuaEvents.Where(e => !e.Contains("|banner|")).ToList();
        Assert.Equal(["ad_opening|rewarded|7", "ad_revenue_paided|rewarded|GearwickAds,0.004,exact", "ad_rewarded|rewarded|7", "ad_closed|rewarded|7", "ad_ready_changed|rewarded|False"],
            seen.Take(5));
        Assert.Contains("ad_ready_changed|rewarded|True", seen);
        Assert.Contains(HostServices.DefaultEvents.Events, e => e.Name == "ad_impression" && e["value"] == "0.004" && e["ad_unit_name"] == "sample-rewarded");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Removing_ads_leaves_only_rewarded_ads(bool removed, bool banner)
    {
        var sdk = new SceneObject("SDK");
        var ads = sdk.AddComponent<ADManager>();
        ads.isAdRemoved = removed;
        ads.Init();
        world.StepUntil(() => ads.RewardedAdIsReady(), "a rewarded ad");
        if (banner) world.StepUntil(() => AdOverlay.IsBannerShowing && ads.InterstitialAdIsReady(), "the banner and an interstitial");
        else
        {
            for (int i = 0; i < 10; i++) Gearwick.Engine.GameLoop.Step(1f / 60);
            Assert.False(AdOverlay.IsBannerShowing);
            Assert.False(ads.InterstitialAdIsReady());
        }
    }

    [Theory]
    [InlineData(new[] { 0.004, 0.004, 0.004 }, new[] { false, false, true })]
    [InlineData(new[] { 0.02 }, new[] { true })]
    public void Revenue_adds_up_to_a_cent_then_starts_again(double[] revenues, bool[] reported)
    {
        var ads = new SceneObject("SDK").AddComponent<ADManager>();
        Preferences.DeleteKey(ADManager.TroasCacheKey);
        for (int i = 0; i < revenues.Length; i++)
        {
            HostServices.DefaultEvents.Clear();
            ads.LogTaichiARO("Net", "unit", revenues[i]);
            var total = HostServices.DefaultEvents.Events.Where(e => e.Name == "Total_Ads_Revenue_001").ToList();
            Assert.Equal(reported[i], total.Count == 1);
            if (reported[i])
            {
                Assert.InRange(double.Parse(total[0]["value"]!, System.Globalization.CultureInfo.InvariantCulture), revenues.Sum() - 1e-6, revenues.Sum() + 1e-6);
                Assert.Equal(0f, Preferences.GetFloat(ADManager.TroasCacheKey, -1));
            }
            else Assert.InRange(Preferences.GetFloat(ADManager.TroasCacheKey, -1), revenues[..(i + 1)].Sum() - 1e-6, revenues[..(i + 1)].Sum() + 1e-6);
        }
    }
}
