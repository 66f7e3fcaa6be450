/*
 * Holds settings as compile-time constants and as mutable static fields that start with the
 * defaults below. The fields are plain storage: a write takes effect only where the value is read
 * afterwards, with no notification or locking.
 */
using Gearwick.Engine;

/// <summary>Process-wide application settings, read across the host and readable and writable from Lua.</summary>
public static class AppConst
{
    /// <summary>
    /// Constants are copied into the code that uses them at compile time, so other assemblies must
    /// be rebuilt after a change.
    /// </summary>
    public const int GameFrameRate = 30;
    public const string AppName = "Lua";
    public const bool EnableLuaDirectoryLoad = false;
    public const string AssetDir = "StreamingAssets";
    public const string RichIconSpriteAssetFile = "RichIcons";
    public const string LangDir = "Assets/lang";
    public const string win = "win";
    public const string android = "android";
    public const string ios = "ios";
    public const string osx = "osx";
    public const string editor = "editor";
    public const string BinaryVersion = "1.0";

    public static string ProductName = "Gearwick";
    public static bool LuaDebugMode = false;
    public static bool LuaBundleMode = true;
    public static bool LuaCheckMode = false;
    public static bool Is64 = false;
    public static string Platform = "";
    public static bool IsGamma = false;
    public static int PackageStatu = 1;
    public static bool AssetBundleMode = true;
    public static bool Release = true;

    /// <summary>Scheme and host of the content service that serves the entry files.</summary>
    public static string ContentServiceAddress = "http://127.0.0.1:8765";

    /// <summary>
    /// Built once, from the address as it stands when the static fields initialize; assigning
    /// ContentServiceAddress later leaves it unchanged. Initializers run in textual order, so this
    /// must stay below that field. Filled with a, b and c, the path ends in /Z7/entry/a_b_c.csv.
    /// </summary>
    public static string CSV_URL_FORMAT = ContentServiceAddress + "/Z7/entry/{0}_{1}_{2}.csv";
    public static string csvStr = "1.0.0.999";
    public static string appId = "10001";
    public static string clientVersion = "1.0.0";
    public static bool isATTAuthorized = true;
    public static string mediaSource = "unknow";
    public static bool isMediaSourceInitialized = false;
    public static bool isGAInitialized = false;

    /// <summary>The application's data folder.</summary>
    public static string FrameworkRoot => Application.DataPath;
}
