using Gearwick.Engine;

/// <summary>Settings of the Lua host; paths use "/" separators.</summary>
public static class LuaConst
{
    /// <summary>The binding runtime's own folder name.</summary>
    internal const string BindingFolderName = "LuaBinding";

    public const string LuaStreamDir = "Assets/LuaStream";
    public const string Lua64StreamDir = "Assets/Lua64Stream";
    public const string LuaAssetBundleDir = "script";
    public const string LuaAssetBundleName = "script.ab";
    public const string LuaAssetPrefix = "assets/luastream/";
    public const string LuaBytesEx = ".bytes";

    public static string luaDir = Application.DataPath + "/Lua";
    public static string lua3rdDir = "/3rd";
    public static string luaAppDir = "/app";
    public static string luaCoreDir = "/core";
    public static string bindingDir = Application.DataPath + "/" + BindingFolderName;
    public static string bindingSourceDir = "Assets/Scripts/" + BindingFolderName;
    public static string osDir = "android";
    public static string luaResDir = string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);
    public static string zbsDir = luaResDir + "/mobdebug/";
    public static bool openLuaSocket = true;
    public static bool openLuaDebugger = false;

    /// <summary>Bytes of Lua heap past which Lua code gets "not enough memory" (logged, the host goes on).</summary>
    public static long luaMemoryLimit = 4L << 30;
}
