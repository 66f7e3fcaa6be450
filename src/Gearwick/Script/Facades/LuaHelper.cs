using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Input;
using Gearwick.Lua;
using Gearwick.Script.StandIns;

/// <summary>
/// The static class through which the Lua scripts reach the host: managers, platform calls, general
/// utilities, the localised text table, transforms and UI, and event logging. Every public static
/// member is bound into Lua under its own name. Main thread only; a failure is an exception, which
/// reaches a Lua caller as a script error.
/// </summary>
public static partial class LuaHelper
{
    internal const string LuaManagerMissing =
        "LuaManager has not inited! If you want to use luavm in editor, it is required that macro MULTI_STATE be added to project settings";

    public static Camera? mainCamera;
    public static Vector2 staticVector2 = Vector2.Zero;
    public static Vector3 staticVector3 = Vector3.Zero;
    public static Quaternion staticQuaternion = Quaternion.Identity;

    static AppFacade Facade => AppFacade.Instance;

    // Managers, found in the registry by name; none is created here.

    public static LuaManager? GetLuaManager() => Facade.GetManager<LuaManager>(ManagerName.Lua);

    public static ResManager? GetResManager() => Facade.GetManager<ResManager>(ManagerName.Resource);

    public static NetManager? GetNetManager() => Facade.GetManager<NetManager>(ManagerName.Net);

    public static AudioManager? GetAudioManager() => Facade.GetManager<AudioManager>(ManagerName.Audio);

    public static GameManager? GetGameManager() => Facade.GetManager<GameManager>(ManagerName.Game);

    public static EnvironmentManager? GetEnvironmentManager() => Facade.GetManager<EnvironmentManager>(ManagerName.Environment);

    public static AnimationClipEventManager? GetAnimationEvent() => Facade.GetManager<AnimationClipEventManager>(ManagerName.AnimationEvent);

    /// <summary>The scheduler's single instance (made on first use), not the registry entry.</summary>
    public static SchedulerManager GetScheduler() => SchedulerManager.Instance;

    public static LuaState? GetLuaState()
    {
        var manager = GetLuaManager();
        if (manager is null) EngineLog.LogError(LuaManagerMissing);
        return manager?.State;
    }

    public static LuaLoader? GetLuaLoader()
    {
        var manager = GetLuaManager();
        if (manager is null) EngineLog.LogError(LuaManagerMissing);
        return manager?.Loader;
    }

    /// <summary>
    /// The host type of that full name, only when it is bound into Lua: scripts cannot reach
    /// arbitrary host types through it.
    /// </summary>
    public static Type? GetType(string classname)
    {
        var state = GetLuaManager()?.State ?? (LuaState.HasMain ? LuaState.Main : null);
        if (state is null || string.IsNullOrEmpty(classname)) return null;
        foreach (var type in state.Types.Registered.Keys)
            if (type.FullName == classname && type.Assembly == typeof(LuaHelper).Assembly) return type;
        return null;
    }

    // General calls.

    /// <summary>The JSON object written out again; "null" for anything that is not an object (invalid text included).</summary>
    public static string CJsonToLuaJson(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject obj ? obj.ToJsonString() : "null";
        }
        catch (JsonException)
        {
            return "null";
        }
    }

    /// <summary>The bytes as a Lua byte string.</summary>
    public static byte[] ToLuaByteBuffer(byte[] bytes) => bytes;

    public static bool IsKeyDown(int key) => Input.GetKeyDown(key);

    public static bool IsKeyUp(int key) => Input.GetKeyUp(key);

    public static bool IsKey(int key) => Input.GetKey(key);

    public static bool IsGameEditor() => Application.IsEditor;

    public static bool IsAndroidPlatform() => Application.Platform == RuntimePlatform.Android;

    public static bool IsIOSPlatform() => Application.Platform == RuntimePlatform.IPhonePlayer;

    public static void Gc() => GC.Collect();

    public static void LuaGC() => GetLuaManager()?.LuaGC();

    public static void OpenUrl(string url) => Application.OpenUrl(url);

    public static int GetSystemLanguage() => (int)Application.SystemLanguage;

    public static int GetSDKInt() => HostServices.Android.SdkInt;

    internal const int OrientationPortrait = 1;
    internal const int OrientationLandscapeLeft = 3;

    /// <summary>Portrait when true, landscape-left (never landscape-right) when false.</summary>
    public static void SwitchScreenOrientation(bool portrait) =>
        HostServices.Screen.Orientation = portrait ? OrientationPortrait : OrientationLandscapeLeft;

    public static bool CheckFacebookInstalled(string packageName) => false;

    public static bool CheckApplicationInstalled(string packageName) => false;

    /// <summary>Whether some installed program opens the address or scheme.</summary>
    public static bool IsURLShemeSafe(string url) => HostServices.Android.CanOpenUrl(url);

    /// <summary>
    /// The file names directly in the folder, each followed by ","; the folder is created when
    /// missing. It must lie inside the content, persistent or temporary folders.
    /// </summary>
    public static string listFiles(string dir)
    {
        string full = Gearwick.Data.SafePaths.Require(dir, "listFiles");
        if (!Directory.Exists(full))
        {
            Directory.CreateDirectory(full);
            return "";
        }
        var sb = new System.Text.StringBuilder();
        foreach (string file in Directory.EnumerateFiles(full)) sb.Append(Path.GetFileName(file)).Append(',');
        return sb.ToString();
    }

    /// <summary>Asks the store for a review flow and shows it; the outcome is only logged.</summary>
    public static void RequestReview()
    {
        var review = HostServices.Review;
        review.RequestReviewFlow(info =>
        {
            if (info is null)
            {
                EngineLog.Log("[Rate Manager] RequestReviewFlow failed");
                return;
            }
            EngineLog.Log("[Rate Manager] RequestReviewFlow succeed");
            review.LaunchReviewFlow(info, ok =>
                EngineLog.Log(ok ? "[Rate Manager] LaunchReviewFlow succeed" : "[Rate Manager] LaunchReviewFlow failed"));
        });
    }
}
