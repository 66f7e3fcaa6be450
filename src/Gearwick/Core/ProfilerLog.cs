using System.Globalization;
using Gearwick.Engine;

/// <summary>Profiling lines from Lua. The profiler files are opened on first use, under a folder named by the start time.</summary>
public static class ProfilerLog
{
    public const int LUA = 0;
    public const int ASSETBUNDLE = 1;
    public const int OTHER = 2;

    static ProfilerLog()
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { Directory.CreateDirectory(TW.FrameworkConst.WRITEPATH + stamp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("ProfilerLog: could not create the profiler folder: " + e.Message);
        }
        string[] names = { stamp + "/Lua.log", stamp + "/AssetBundle.log", stamp + "/Other.log" };
        TW.NativeLog.ProfilerInit(names, names.Length);
    }

    /// <summary>Prints the text to the engine console as an ordinary message; it does not reach a file.</summary>
    public static void Write(int fileIndex, string text) => EngineLog.Log(text);
}
