using Gearwick.Engine;

namespace Gearwick.App;

/// <summary>Where the packed Lua sample game is: the script bundle below the content folder.</summary>
public static class LuaGame
{
    public const string SceneName = "sample";
    public const string ScriptBundle = "win/script/script.ab";

    /// <summary>True when the content folder holds the script bundle, so the start chain runs the Lua game.</summary>
    public static bool IsPacked() => File.Exists(Path.Combine(Application.StreamingAssetsPath, ScriptBundle));
}
