/*
 * Drives three ad formats through one SDK object and reports what happens through adEvent.
 * OnCreated picks the unit ids for the platform and must run before Init; Init's completion
 * callback then wires each format's handlers once and starts the first loads. From there the
 * rewarded and interstitial cycles feed themselves: a closed or failed show loads the next ad, and
 * a failed load waits and tries again. The show methods store rewardType, which later callbacks
 * attach to their events. LogTaichiARO stands apart: it writes one revenue payment to analytics
 * and keeps the running sum in Preferences.
 */
using System.Collections;
using System.Globalization;
using Gearwick.Engine;
using Gearwick.Script.StandIns;

/// <summary>
/// Ads for Lua: rewarded always, interstitial and banner unless ads were removed. Loads ahead,
/// reloads after each show, retries failed loads after 2, 4, 8, 16, 32 and then 64 seconds, reports
/// every step on <see cref="adEvent"/>, and turns rewarded-ad revenue into analytics events with a
/// stored running total. Its <see cref="Init"/> is the first step of the service start. Find-only
/// singleton; main thread (the SDK's callbacks arrive there).
/// </summary>
public class ADManager : QVSDKLibrary.MonoSingleton<ADManager>
{
    public const string AD_TYPE_REWARDED = "rewarded";
    public const string AD_TYPE_INTERSTITIAL = "interstitial";
    public const string AD_TYPE_BANNER = "banner";
    public const string EVENT_NAME_TAICHI = "taichi_ad_revenue_paided";
    public const string TroasCacheKey = "TaichiTroasCache";

    /// <summary>
    /// OnCreated copies one id of each Google and Apple pair into the three plain unit id fields
    /// that loading and showing use, so changing a pair after that has no effect.
    /// </summary>
    public string rewardedAdUnitIdGoogle = ServiceSettings.RewardedAdUnitId;
    public string rewardedAdUnitIdApple = ServiceSettings.RewardedAdUnitId;
    public string bannerAdUnitIdGoogle = ServiceSettings.BannerAdUnitId;
    public string bannerAdUnitIdApple = ServiceSettings.BannerAdUnitId;
    public string interstitialAdUnitIdGoogle = ServiceSettings.InterstitialAdUnitId;
    public string interstitialAdUnitIdApple = ServiceSettings.InterstitialAdUnitId;
    public bool isAdRemoved = false;
    public float adLoadingMinDuration = 3.0f;
    public SDKEvent adEvent = new();
    public TaichiEvent adTaichiEvent = new();
    public string maxSdkKey = ServiceSettings.AdSdkKey;
    public bool isGoogle;
    public string rewardedAdUnitId = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    /// <summary>
    /// Type given to the last show that went ahead. Rewarded and interstitial ads share it, and the
    /// callbacks of both read it through RewardText when they fire.
    /// </summary>
    public int rewardType;
    public int retryAttemptRewarded;
    public int retryAttemptInterstitial;

    readonly AdMediationSdk m_Sdk = new();
    /// <summary>
    /// These guard the wiring of handlers, not the loading: a repeated set-up skips the assignments
    /// but still asks for an ad or shows the banner again.
    /// </summary>
    bool m_RewardedSetUp, m_InterstitialSetUp, m_BannerSetUp;

    /// <summary>How a retry waits: by default a task on this component; tests put a clock of their own here.</summary>
    internal Action<float, Action> RunAfter;

    /// <summary>
    /// Assigned in the constructor because a field initializer cannot use StartTask, an instance
    /// member.
    /// </summary>
    public ADManager() => RunAfter = (seconds, action) => StartTask(After(seconds, action));

    internal AdMediationSdk Sdk => m_Sdk;

    protected override void OnCreated()
    {
        // Every platform other than Android takes the Apple ids, a desktop included.
        isGoogle = Application.Platform == RuntimePlatform.Android;
        rewardedAdUnitId = isGoogle ? rewardedAdUnitIdGoogle : rewardedAdUnitIdApple;
        bannerAdUnitId = isGoogle ? bannerAdUnitIdGoogle : bannerAdUnitIdApple;
        interstitialAdUnitId = isGoogle ? interstitialAdUnitIdGoogle : interstitialAdUnitIdApple;
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    /// <summary>The delay before the next load after this many consecutive failures: 2^min(6, n) seconds.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(6, failures));

    /// <summary>
    /// Nothing loads until the SDK reports that it is initialized. Listeners get AD_INITED before
    /// the first load is requested, and rewarded ads start before the isAdRemoved check because
    /// removing ads does not take them away.
    /// </summary>
    public void Init() => m_Sdk.InitializeSdk(maxSdkKey, () =>
    {
        adEvent.Invoke(EventName.AD_INITED, AD_TYPE_REWARDED, "");
        InitializeRewardedAds();
        if (isAdRemoved) return;
        if (interstitialAdUnitId.Length > 0) InitializeInterstitialAds();
        if (bannerAdUnitId.Length > 0) InitializeBannerAds();
    });

    void InitializeRewardedAds()
    {
        if (!m_RewardedSetUp)
        {
            m_RewardedSetUp = true;
            var e = m_Sdk.Rewarded;
            e.Loaded = () =>
            {
                OnRewardedAdReadyChanged();
                retryAttemptRewarded = 0;
            };
            e.LoadFailed = _ =>
            {
                // Counted before the delay is worked out, so the first failure waits RetryDelay(1)
                // = 2 seconds and not 2^0 = 1; from the sixth on, Math.Min keeps it at 64. A
                // successful load sets the count back to 0.
                retryAttemptRewarded++;
                RunAfter(RetryDelay(retryAttemptRewarded), LoadRewardedAd);
            };
            e.Displayed = () => adEvent.Invoke(EventName.AD_OPENING, AD_TYPE_REWARDED, RewardText);
            // A show that failed brings no new ad by itself, so the next load is requested here,
            // at once and without the retry delay.
            e.DisplayFailed = _ =>
            {
                adEvent.Invoke(EventName.AD_FAILED_TO_SHOW, AD_TYPE_REWARDED, RewardText);
                OnRewardedAdReadyChanged();
                LoadRewardedAd();
            };
            e.Clicked = () => EngineLog.Log("[AD Manager] rewarded ad clicked");
            e.Hidden = () =>
            {
                // Listeners hear that the ad closed, then whether another one is ready, and only
                // then is the next load requested.
                adEvent.Invoke(EventName.AD_CLOSED, AD_TYPE_REWARDED, RewardText);
                OnRewardedAdReadyChanged();
                LoadRewardedAd();
            };
            e.RewardReceived = () => adEvent.Invoke(EventName.AD_REWARDED, AD_TYPE_REWARDED, RewardText);
            e.RevenuePaid = (network, revenue, precision) =>
            {
                EngineLog.Log("[AD Manager] rewarded revenue " + network + " " + revenue.ToString(CultureInfo.InvariantCulture));
                // The payload is one comma-separated text: network, revenue, precision. The
                // invariant culture keeps a decimal point in the number; a culture that writes
                // 0,01 would add a field and break the split.
                adEvent.Invoke(EventName.AD_REVENUE_PAIDED, AD_TYPE_REWARDED, network + "," + revenue.ToString(CultureInfo.InvariantCulture) + "," + precision);
                adTaichiEvent.Invoke(EVENT_NAME_TAICHI, network, rewardedAdUnitId, revenue);
            };
        }
        LoadRewardedAd();
    }

    public void InitializeInterstitialAds()
    {
        if (!m_InterstitialSetUp)
        {
            m_InterstitialSetUp = true;
            var e = m_Sdk.Interstitial;
            // Unlike the rewarded handler, this raises no ready event, so callers learn about a
            // loaded interstitial by asking InterstitialAdIsReady.
            e.Loaded = () => retryAttemptInterstitial = 0;
            e.LoadFailed = _ =>
            {
                retryAttemptInterstitial++;
                RunAfter(RetryDelay(retryAttemptInterstitial), LoadInterstitial);
            };
            e.Displayed = () => adEvent.Invoke(EventName.AD_OPENING, AD_TYPE_INTERSTITIAL, RewardText);
            e.DisplayFailed = _ =>
            {
                adEvent.Invoke(EventName.AD_FAILED_TO_SHOW, AD_TYPE_INTERSTITIAL, RewardText);
                LoadInterstitial();
            };
            e.Clicked = () => EngineLog.Log("[AD Manager] interstitial clicked");
            e.Hidden = () =>
            {
                adEvent.Invoke(EventName.AD_CLOSED, AD_TYPE_INTERSTITIAL, RewardText);
                LoadInterstitial();
            };
        }
        LoadInterstitial();
    }

    public void InitializeBannerAds()
    {
        if (!m_BannerSetUp)
        {
            m_BannerSetUp = true;
            var e = m_Sdk.Banner;
            e.Loaded = () => EngineLog.Log("[AD Manager] banner loaded");
            // A failed banner load is only logged; this class schedules no retry for banners.
            e.LoadFailed = error => EngineLog.Log("[AD Manager] banner failed to load: " + error);
            e.RevenuePaid = (network, revenue, _) =>
            {
                EngineLog.Log("[AD Manager] banner revenue " + network + " " + revenue.ToString(CultureInfo.InvariantCulture));
                // Banner revenue carries two fields, network and revenue, without the precision
                // that the rewarded payload has as its third.
                adEvent.Invoke(EventName.AD_REVENUE_PAIDED, AD_TYPE_BANNER, network + "," + revenue.ToString(CultureInfo.InvariantCulture));
            };
        }
        m_Sdk.ShowBanner(bannerAdUnitId);
    }

    string RewardText => rewardType.ToString(CultureInfo.InvariantCulture);

    public void LoadRewardedAd() => m_Sdk.LoadAd(AD_TYPE_REWARDED, rewardedAdUnitId);

    public void LoadInterstitial() => m_Sdk.LoadAd(AD_TYPE_INTERSTITIAL, interstitialAdUnitId);

    /// <summary>
    /// The third argument is the text "True" or "False" here, whereas the show, close and reward
    /// events pass the reward type as a number in text.
    /// </summary>
    public void OnRewardedAdReadyChanged() =>
        adEvent.Invoke(EventName.AD_READY_CHANGED, AD_TYPE_REWARDED, RewardedAdIsReady() ? "True" : "False");

    public bool RewardedAdIsReady() => m_Sdk.IsReady(AD_TYPE_REWARDED);

    public bool InterstitialAdIsReady() => m_Sdk.IsReady(AD_TYPE_INTERSTITIAL);

    public bool ShowRewardedAd(int rewardType)
    {
        EngineLog.Log(string.Format("[AD Manager] ShowRewardedAd {0}", rewardType));
        // Refusing before rewardType is written keeps the value of the earlier show for callbacks
        // that may still arrive.
        if (!RewardedAdIsReady()) return false;
        // Stored before ShowAd, since the display, close and reward callbacks read it. True means
        // only that the show was requested; its outcome comes through adEvent.
        this.rewardType = rewardType;
        m_Sdk.ShowAd(AD_TYPE_REWARDED, rewardedAdUnitId);
        return true;
    }

    public bool ShowInterstitialAd(int rewardType)
    {
        EngineLog.Log(string.Format("[AD Manager] ShowInterstitialAd {0}", rewardType));
        if (!InterstitialAdIsReady()) return false;
        this.rewardType = rewardType;
        m_Sdk.ShowAd(AD_TYPE_INTERSTITIAL, interstitialAdUnitId);
        return true;
    }

    public void HideBannerAd() => m_Sdk.HideBanner();

    public void ShowDebugger()
    {
    }

    /// <summary>Rewarded-ad revenue into analytics, and the running total that reports each full cent.</summary>
    public void LogTaichiARO(string networkName, string unitIdentifier, double revenue)
    {
        var parameters = new List<KeyValuePair<string, string>>
        {
            new("ad_platform", AdMediationSdk.MediationPlatform),
            new("ad_source", networkName),
            new("ad_format", AD_TYPE_REWARDED),
            new("ad_unit_name", unitIdentifier),
            new("value", revenue.ToString(CultureInfo.InvariantCulture)),
            new("currency", "USD"),
        };
        HostServices.Analytics.LogEvent("ad_impression", parameters);
        HostServices.Analytics.LogEvent("Ad_Impression_Revenue", parameters);
        // Added as a double, then narrowed to the float that Preferences stores.
        float total = (float)(Preferences.GetFloat(TroasCacheKey, 0f) + revenue);
        // The whole sum is reported and then starts again from 0. With 0.004 stored, a payment of
        // 0.003 gives 0.007, which is only saved; a further 0.005 gives about 0.012, which is sent
        // as the value, and 0 is stored.
        if (total >= 0.01f)
        {
            HostServices.Analytics.LogEvent("Total_Ads_Revenue_001",
                [new("value", total.ToString(CultureInfo.InvariantCulture)), new("currency", "USD")]);
            total = 0;
        }
        // Written on each call, also below the threshold, because the next payment starts from the
        // stored sum.
        Preferences.SetFloat(TroasCacheKey, total);
        Preferences.Save();
    }
}
