using Gearwick.Engine;

namespace TW;

/// <summary>Names and paths of the framework library; the paths follow the current persistent data folder.</summary>
public static class FrameworkConst
{
    public const string DLLNAME = "libFramework";
    public const string TABLE_ROOT = "android/tables/";

    public static string WRITEPATHROOT => Application.PersistentDataPath;

    public static string WRITEPATH => Path.Combine(Application.PersistentDataPath, "LX/");

    public static string TABLE_PATH => Path.Combine(Application.PersistentDataPath, TABLE_ROOT);
}
