using Gearwick.Engine;

/// <summary>
/// The install-attribution SDK's component: starts the SDK, sends the install's conversion data back
/// as an event and hands the media source to the game-analytics SDK. The desktop program stands in
/// for the phone, so the SDK starts here too. Scene component; the conversion data is handed over on
/// the main thread (it sets the application constants, which the start chain reads there).
/// </summary>
public class AFSDK : Behaviour
{
    public string DevKey = ServiceSettings.AttributionDevKey;
    public string AppId = ServiceSettings.AttributionAppId;

    protected override void OnStart()
    {
        EngineLog.LogWarning("[AFSDK] setting up the attribution SDK (key of " + DevKey.Length + " characters)");
        ServiceTasks.Start(() => ServiceHub.Clients.Events.ConversionDataAsync()).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled) onConversionDataFail(ServiceTasks.Inner(task));
            else onConversionDataSuccess(task.Result.ToJsonString());
        });
        SceneObject.SurvivesSceneLoad = true;
    }

    public void onConversionDataSuccess(string conversionData)
    {
        EngineLog.Log("e_conversion_data_success: " + conversionData);
        var map = ServiceJson.ReadMap(conversionData);
        var values = new Dictionary<string, string>();
        foreach (var (key, value) in map ?? [])
        {
            if (value is null) continue;
            string text = ServiceJson.TextOf(value);
            values[key] = text;
            if (key != "media_source") continue;
            EngineLog.Log("media_source: " + text);
            AppConst.isMediaSourceInitialized = true;
            AppConst.mediaSource = text;
            if (AppConst.isGAInitialized) GameAnalyticsSdk.SetCustomDimension03(text);
        }
        LuaHelper.LogAFEventMap("e_conversion_data_success", values);
    }

    public void onConversionDataFail(string error)
    {
        EngineLog.Log("e_conversion_data_fail: " + error);
        LuaHelper.LogAFEvent("e_conversion_data_fail", error);
    }
}
