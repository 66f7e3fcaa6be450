using Gearwick.Engine;
using Gearwick.Services;

/// <summary>
/// The ad mediation SDK on this machine: ads come from the service host's ad service, and a shown
/// rewarded or interstitial ad is drawn over the game window by <see cref="AdOverlay"/> for as long as
/// the ad network says it plays. Every callback arrives on the main thread, as the
/// phone SDK's do; call it from the main thread.
/// </summary>
public sealed class AdMediationSdk
{
    /// <summary>The callbacks of one ad format.</summary>
    public sealed class FormatEvents
    {
        public Action? Loaded;
        public Action<string>? LoadFailed;
        public Action? Displayed;
        public Action<string>? DisplayFailed;
        public Action? Clicked;
        public Action? Hidden;
        public Action? RewardReceived;
        /// <summary>(network name, revenue in USD, revenue precision).</summary>
        public Action<string, double, string>? RevenuePaid;
    }

    readonly Dictionary<string, AdFill> _ready = new(StringComparer.Ordinal);
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public const string MediationPlatform = "Gearwick Mediation";

    public FormatEvents Rewarded { get; } = new();
    public FormatEvents Interstitial { get; } = new();
    public FormatEvents Banner { get; } = new();

    public bool IsInitialized { get; private set; }

    FormatEvents Of(string format) => format switch
    {
        ADManager.AD_TYPE_REWARDED => Rewarded,
        ADManager.AD_TYPE_INTERSTITIAL => Interstitial,
        _ => Banner,
    };

    /// <summary>Starts the SDK; onInitialized runs on the main thread once the ad service answered (not at all when it did not).</summary>
    public void InitializeSdk(string sdkKey, Action onInitialized) =>
        ServiceTasks.Start(() => ServiceHub.Clients.Ads.InitAsync(sdkKey)).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                EngineLog.LogWarning("[AD SDK] initialisation failed: " + ServiceTasks.Inner(task));
                return;
            }
            IsInitialized = true;
            onInitialized();
        });

    public bool IsReady(string format) => _ready.ContainsKey(format);

    public void LoadAd(string format, string unitId)
    {
        if (!_loading.Add(format)) return;
        ServiceTasks.Start(() => ServiceHub.Clients.Ads.LoadAsync(format, unitId)).OnMain(task =>
        {
            _loading.Remove(format);
            var events = Of(format);
            if (task.IsFaulted || task.IsCanceled) events.LoadFailed?.Invoke(ServiceTasks.Inner(task));
            else if (!task.Result.Filled) events.LoadFailed?.Invoke(task.Result.Error);
            else
            {
                _ready[format] = task.Result;
                events.Loaded?.Invoke();
            }
        });
    }

    /// <summary>Shows the loaded ad: displayed and revenue, then (after the show time) the reward for rewarded ads and hidden.</summary>
    public void ShowAd(string format, string unitId)
    {
        var events = Of(format);
        if (!_ready.Remove(format, out var ad))
        {
            events.DisplayFailed?.Invoke("no ad is loaded");
            return;
        }
        ServiceTasks.Start(() => ServiceHub.Clients.Ads.ImpressionAsync(format, unitId, ad.AdId)).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                events.DisplayFailed?.Invoke(ServiceTasks.Inner(task));
                return;
            }
            events.Displayed?.Invoke();
            events.RevenuePaid?.Invoke(task.Result.Network, task.Result.Revenue, task.Result.Precision);
            AdOverlay.Show(format, task.Result.Network, (float)task.Result.Seconds, () =>
            {
                if (format == ADManager.AD_TYPE_REWARDED) events.RewardReceived?.Invoke();
                events.Hidden?.Invoke();
            });
        });
    }

    public void ShowBanner(string unitId)
    {
        AdOverlay.ShowBanner(ServiceSettings.BannerAdUnitId == unitId ? "GearwickAds banner" : "banner " + unitId);
        ServiceTasks.Start(() => ServiceHub.Clients.Ads.ImpressionAsync(ADManager.AD_TYPE_BANNER, unitId, "banner")).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled) Banner.LoadFailed?.Invoke(ServiceTasks.Inner(task));
            else
            {
                Banner.Loaded?.Invoke();
                Banner.RevenuePaid?.Invoke(task.Result.Network, task.Result.Revenue, task.Result.Precision);
            }
        });
    }

    public void HideBanner() => AdOverlay.HideBanner();
}
