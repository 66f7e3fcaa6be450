using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Lua.Modules;

/// <summary>
/// The start steps the game's Lua manager and the tools VM share: the native modules in their order,
/// the debug search paths, the script bundle and the entry function.
/// </summary>
internal static class LuaStartSteps
{
    /// <summary>pb, lpeg, bit, the socket core and pack; cjson and cjson.safe into "_LOADED"; the socket preloads.</summary>
    public static void OpenLibs(LuaState state)
    {
        foreach (string name in new[] { "pb", "lpeg", "bit", "socket.core", "pack" })
            LuaModules.Open(state, name);
        state.OpenSystemModule("cjson");
        state.OpenSystemModule("cjson.safe");
        if (LuaConst.openLuaSocket) OpenLuaSocket(state);
    }

    /// <summary>"socket.core" and "mime.core" as preload entries, so that require opens them.</summary>
    public static unsafe void OpenLuaSocket(LuaState state)
    {
        LuaConst.openLuaSocket = true;
        state.AddPreload("socket.core", LuaManager.LuaOpen_Socket_Core);
        state.AddPreload("mime.core", LuaManager.LuaOpen_Mime_Core);
    }

    /// <summary>The framework's Lua folders as search paths, in debug mode only.</summary>
    public static void InitLuaPath(LuaLoader loader)
    {
        if (!AppConst.LuaDebugMode) return;
        loader.AddSearchPath(AppConst.FrameworkRoot + "/Lua");
        loader.AddSearchPath(AppConst.FrameworkRoot + "/" + LuaConst.BindingFolderName + "/Lua");
    }

    /// <summary>Opens the script bundle at <paramref name="path"/> and hands it to the loader; a missing bundle ends the start.</summary>
    public static void AddScriptBundle(LuaLoader loader, string? path)
    {
        var bundle = (path is not null && File.Exists(path) ? Bundle.Open(path) : null)
            ?? throw new FileNotFoundException("the script bundle " + LuaManager.ScriptBundlePath + " is missing or unreadable at " + (path ?? "(no content root on this platform)"), path);
        loader.AddLuaBundle(bundle);
    }

    /// <summary>Runs "main.lua", then its global function "main"; a missing "main" ends the start.</summary>
    public static void StartMain(LuaState state, params object?[] args)
    {
        state.DoFile("main.lua");
        using LuaFunction main = state.GetFunction("main", logMiss: true)
            ?? throw new InvalidOperationException("main.lua defines no global function \"main\"");
        main.Call(args);
    }
}
