using Gearwick.Engine;

/// <summary>
/// Settings of the outside services: where the service host is, and the keys and ids that the game
/// ships with (kept here, not in the code that uses them; the scene or the program may override them).
/// Read on the main thread when a service starts.
/// </summary>
public static class ServiceSettings
{
    public const string DefaultAddress = "http://127.0.0.1:7090/";

    /// <summary>The service host's base address (the program's --services option, else the default).</summary>
    public static string Address { get; set; } = DefaultAddress;

    /// <summary>The attribution SDK's developer key.</summary>
    public static string AttributionDevKey { get; set; } = "Kq7RbWnTe2YpLm9ZcVhU4d";

    /// <summary>The product's store listing id, for the attribution SDK.</summary>
    public static string AttributionAppId { get; set; } = "com.gearwick.sample";

    /// <summary>The ad mediation SDK's key (empty by default).</summary>
    public static string AdSdkKey { get; set; } = "";

    /// <summary>Written as "secret" into every document in editor mode (empty by default).</summary>
    public static string EditorSecret { get; set; } = "";

    /// <summary>Ad unit ids of the sample game, for both store platforms.</summary>
    public static string RewardedAdUnitId { get; set; } = "sample-rewarded";
    public static string InterstitialAdUnitId { get; set; } = "sample-interstitial";
    public static string BannerAdUnitId { get; set; } = "sample-banner";

    /// <summary>The signed-in user's session, in the persistent data folder.</summary>
    public static string SessionFile => Path.Combine(Application.PersistentDataPath, "services", "session.json");

    public static void Reset()
    {
        Address = DefaultAddress;
        AttributionDevKey = "Kq7RbWnTe2YpLm9ZcVhU4d";
        AttributionAppId = "com.gearwick.sample";
        AdSdkKey = "";
        EditorSecret = "";
        RewardedAdUnitId = "sample-rewarded";
        InterstitialAdUnitId = "sample-interstitial";
        BannerAdUnitId = "sample-banner";
    }
}
