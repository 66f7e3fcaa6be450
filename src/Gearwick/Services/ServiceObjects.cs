using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Builds the services' persistent scene object "SDK" with every wrapper, in the order their start
/// needs (the wrappers before <see cref="SDKEvents"/>, which finds them when it is created and starts),
/// and puts the service event sinks in place. Ads start without the banner, which a game asks for.
/// The program calls it once on the main thread.
/// </summary>
public static class ServiceObjects
{
    public static SceneObject Build()
    {
        ServiceEventSinks.Install();
        var sdk = new SceneObject("SDK") { SurvivesSceneLoad = true };
        sdk.AddComponent<RootManager>();
        // The scene knows the banner's unit but shows none of itself: a game that wants the banner sets
        // bannerAdUnitId and calls InitializeBannerAds.
        sdk.AddComponent<ADManager>().bannerAdUnitId = "";
        sdk.AddComponent<IAPManager>();
        sdk.AddComponent<FacebookManager>();
        sdk.AddComponent<GoogleManager>();
        sdk.AddComponent<AppleManager>();
        sdk.AddComponent<FirebaseManager>();
        sdk.AddComponent<AFSDK>();
        sdk.AddComponent<AWSLambda>();
        sdk.AddComponent<GameNotificationsManager>();
        sdk.AddComponent<QvNotifycationConsole>();
        sdk.AddComponent<SDKEvents>();
        return sdk;
    }
}

/// <summary>Publishes the service wrappers (the list in <see cref="HostBindings.Services"/>) into a Lua state of its own (tools, tests).</summary>
public static class ServiceBindings
{
    public static void RegisterServices(LuaTypeRegistry types) => HostBindings.Bind(types, HostBindings.Services);
}
