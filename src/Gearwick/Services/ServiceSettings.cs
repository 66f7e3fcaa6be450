using Gearwick.Engine;

/// <summary>
/// Settings of the outside services: where the service host is, and the keys and ids that the game
/// ships with (kept here, not in the code that uses them; the scene or the program may override them).
/// Read on the main thread when a service starts.
/// </summary>
public static class ServiceSettings
{
    public const string DefaultAddress = "http://127.0.0.1:7090/";

    // What the game ships with; Reset puts these back.
    const string DefaultAttributionDevKey = "Kq7RbWnTe2YpLm9ZcVhU4d";
    const string DefaultAttributionAppId = "com.gearwick.sample";
    const string DefaultRewardedAdUnitId = "sample-rewarded";
    const string DefaultInterstitialAdUnitId = "sample-interstitial";
    const string DefaultBannerAdUnitId = "sample-banner";

    /// <summary>The service host's base address (the program's --services option, else the default).</summary>
    public static string Address { get; set; } = DefaultAddress;

    /// <summary>The attribution SDK's developer key.</summary>
    public static string AttributionDevKey { get; set; } = DefaultAttributionDevKey;

    /// <summary>The product's store listing id, for the attribution SDK.</summary>
    public static string AttributionAppId { get; set; } = DefaultAttributionAppId;

    /// <summary>The ad mediation SDK's key (empty by default).</summary>
    public static string AdSdkKey { get; set; } = "";

    /// <summary>Written as "secret" into every document in editor mode (empty by default).</summary>
    public static string EditorSecret { get; set; } = "";

    /// <summary>Ad unit ids of the sample game, for both store platforms.</summary>
    public static string RewardedAdUnitId { get; set; } = DefaultRewardedAdUnitId;
    public static string InterstitialAdUnitId { get; set; } = DefaultInterstitialAdUnitId;
    public static string BannerAdUnitId { get; set; } = DefaultBannerAdUnitId;

    /// <summary>The signed-in user's session, in the persistent data folder.</summary>
    public static string SessionFile => Path.Combine(Application.PersistentDataPath, "services", "session.json");

    public static void Reset()
    {
        Address = DefaultAddress;
        AttributionDevKey = DefaultAttributionDevKey;
        AttributionAppId = DefaultAttributionAppId;
        AdSdkKey = "";
        EditorSecret = "";
        RewardedAdUnitId = DefaultRewardedAdUnitId;
        InterstitialAdUnitId = DefaultInterstitialAdUnitId;
        BannerAdUnitId = DefaultBannerAdUnitId;
    }
}
