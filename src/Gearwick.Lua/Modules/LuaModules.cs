using Gearwick.Lua.Native;

namespace Gearwick.Lua.Modules;

/// <summary>
/// The openers (lua_CFunction) of the Lua modules by name: the managed ones written here ("pb",
/// "pack") and the system ones ("lpeg", "bit", "cjson", "cjson.safe", "socket.core", "mime.core").
/// </summary>
public static unsafe class LuaModules
{
    /// <summary>The opener of a module, or null when no such module is built in.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Opener(string name) => name switch
    {
        "pb" => Pb.PbModule.Open,
        "pack" => Pack.PackModule.Open,
        _ => SystemModules.Names.Contains(name) ? SystemModules.Opener(name) : null,
    };

    /// <summary>Opens a module by name into the state (see <see cref="LuaState.OpenLibrary"/>); false when unknown or failed.</summary>
    public static bool Open(LuaState state, string name)
    {
        var opener = Opener(name);
        return opener != null && state.OpenLibrary(name, opener);
    }
}
