using System.Text.Json;
using System.Text.Json.Serialization;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// The manager registered as "GameManager": it sets the app-wide frame and screen settings when made,
/// runs the managers' start in its fixed order, and hands the app's focus, pause and quit to Lua.
/// </summary>
public class GameManager : Manager
{
    public const string PlayerSettingsKey = "PLAYER_SETTINGS";
    const string Module = "GameManager";

    string _locale = "cn";

    public static GameManager? Instance { get; private set; }

    public string locale => _locale;

    /// <summary>The sound switches stored under the preference "PLAYER_SETTINGS".</summary>
    public sealed class SoundSettings
    {
        [JsonPropertyName("sound")] public bool sound { get; set; } = true;
        [JsonPropertyName("music")] public bool music { get; set; } = true;
    }

    /// <summary>The sound settings read at start (the defaults when none or unreadable ones were stored).</summary>
    public SoundSettings Sound { get; private set; } = new();

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SurvivesSceneLoad = true;
        ScreenSleep.Timeout = ScreenSleep.NeverSleep;
        Time.TargetFrameRate = AppConst.GameFrameRate;
    }

    public void Initlize() => OnInitialize();

    protected virtual void OnInitialize()
    {
        Require<ResManager>(ManagerName.Resource).Initialize();
        Require<NetManager>(ManagerName.Net).Initlize();
        ServerTimestamp.CheckBaseServerTimestamp();
        (Lua ?? throw Missing(ManagerName.Lua)).InitStart();
        InitAudio();
        OnApplicationLaunched();
    }

    void InitAudio()
    {
        string stored = Preferences.GetString(PlayerSettingsKey, "");
        if (!string.IsNullOrEmpty(stored)) Sound = ReadSoundSettings(stored);
        Require<AudioManager>(ManagerName.Audio);
    }

    /// <summary>Stored text that is not a JSON record is logged and the defaults are used: it must not end the start.</summary>
    internal static SoundSettings ReadSoundSettings(string stored)
    {
        try
        {
            return JsonSerializer.Deserialize<SoundSettings>(stored) ?? new SoundSettings();
        }
        catch (JsonException e)
        {
            GameLog.Error(Module, "the stored " + PlayerSettingsKey + " are not readable, using the defaults: " + e.Message);
            return new SoundSettings();
        }
    }

    T Require<T>(string name) where T : class => facade.GetManager<T>(name) ?? throw Missing(name);

    static InvalidOperationException Missing(string name) =>
        new("the start needs the manager \"" + name + "\", which is not registered");

    public void OnApplicationLaunched() => CallLua("OnApplicationLaunched");

    protected override void OnFocusChanged(bool focused) => CallLua("OnApplicationFocus", focused);

    protected override void OnPauseChanged(bool paused) => CallLua("OnApplicationPause", paused);

    protected override void OnQuitting() => CallLua("OnApplicationQuit");

    public void emitEvent(string name, string arg) => CallLua("OnEmitEvent", name, arg);

    public void CallLuaFunction(string funcName, string str) => CallLua(funcName, str);

    /// <summary>The Lua text of a name, or "!!" + name when there is none (or no Lua yet).</summary>
    public string GetStringByName(string name)
    {
        if (!string.IsNullOrEmpty(name) && LuaState.HasMain)
        {
            try
            {
                if (LuaState.Main.CallFunction("GetStringByName", name) is [string { Length: > 0 } text, ..]) return text;
            }
            catch (LuaException e)
            {
                GameLog.Error(Module, "GetStringByName(" + name + "): " + e.Message);
            }
        }
        return "!!" + name;
    }

    /// <summary>Unloads unused assets: at once through the engine, or through the resource loader's own queue.</summary>
    public void DoGC(bool nowait)
    {
        if (nowait) PackagedResources.UnloadUnusedAssets();
        else ResLoad.UnloadUnusedAssets();
    }

    public void SetLocale(string locale) => _locale = locale;

    public void InitLanguage()
    {
    }

    /// <summary>Calls a global Lua function (a missing one is logged); before the Lua state exists the call is only logged.</summary>
    void CallLua(string name, params object?[] args)
    {
        var state = Lua?.State;
        if (state is null || state.IsClosed)
        {
            GameLog.Warning(Module, name + " arrived before the Lua state exists");
            return;
        }
        try
        {
            state.CallFunction(name, args);
        }
        catch (LuaException e)
        {
            GameLog.Error(Module, name + ": " + e.Message + "\n" + e.LuaTraceback);
        }
    }
}
