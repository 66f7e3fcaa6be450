using System.Globalization;
using Gearwick.Data;
using Gearwick.Engine;

public static partial class Util
{
    /// <summary>
    /// Writes the text to "{cache}/{name}_{local time}.txt", replacing a file of that name. The file
    /// must stay inside the temporary cache folder, so a name cannot lead elsewhere.
    /// </summary>
    public static void SaveLog(string name, string text)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        string path = Application.TemporaryCachePath + "/" + name + "_" + stamp + ".txt";
        string full = SafePaths.Require(path, [Application.TemporaryCachePath], "SaveLog");
        if (File.Exists(full)) File.Delete(full);
        File.WriteAllText(full, text);
    }

    /// <summary>The whole file as text; the path must lie inside the content, persistent or temporary folders.</summary>
    public static string GetFileText(string path) => File.ReadAllText(SafePaths.Require(path, "GetFileText"));

    /// <summary>The base address of the packaged content.</summary>
    public static string AppContentPath() => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => Application.DataPath + "/Raw/",
        RuntimePlatform.Android => "jar:file://" + Application.DataPath + "!/assets/",
        _ => Application.DataPath + "/StreamingAssets/",
    };

    /// <summary>0 on a device; in the editor -2 when the binding's generated-source folder is missing or empty.</summary>
    public static int CheckRuntimeFile()
    {
        if (!Application.IsEditor) return 0;
        string folder = AppConst.FrameworkRoot + "/" + LuaConst.BindingFolderName + "/Source/Generate/";
        return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any() ? 0 : -2;
    }

    /// <summary>A managed collection, the engine's unused assets let go, then a Lua collection when Lua runs.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        PackagedResources.UnloadUnusedAssets();
        LuaHelper.GetLuaManager()?.LuaGC();
    }

    /// <summary>The results of the Lua function module.func called with the values; null without a Lua manager.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        LuaHelper.GetLuaManager()?.CallFunction(module + "." + func, args);
}
