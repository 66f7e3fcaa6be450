using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Builds the services' persistent scene object "SDK" with every wrapper, in the order their start
/// needs (the wrappers before <see cref="SDKEvents"/>, which finds them when it is created and starts),
/// and puts the service event sinks in place. The program calls it once on the main thread.
/// </summary>
public static class ServiceObjects
{
    public static SceneObject Build()
    {
        ServiceEventSinks.Install();
        var sdk = new SceneObject("SDK") { SurvivesSceneLoad = true };
        sdk.AddComponent<RootManager>();
        sdk.AddComponent<ADManager>();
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

/// <summary>Publishes the service wrappers and their constant tables into a Lua state; the start chain calls it.</summary>
public static class ServiceBindings
{
    public static readonly Type[] Types =
    [
        typeof(SDKEvents), typeof(SDKEvent), typeof(TaichiEvent), typeof(RootManager), typeof(EventName), typeof(Const),
        typeof(FirebaseManager), typeof(FacebookManager), typeof(GoogleManager), typeof(AppleManager),
        typeof(IAPManager), typeof(IAPInitStatus), typeof(ProductMetadata), typeof(ADManager), typeof(AFSDK), typeof(AWSLambda),
        typeof(QvNotifycationConsole),
    ];

    public static void RegisterServices(LuaTypeRegistry types)
    {
        foreach (var type in Types) types.Register(type, type.Name);
    }
}
