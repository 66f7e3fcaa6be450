using System.Reflection;
using Gearwick.Lua.Native;

namespace Gearwick.Lua.Modules;

/// <summary>
/// The openers (lua_CFunction) of the Lua modules by name: the managed ones written here ("pb",
/// "pack") and the system ones ("lpeg", "bit", "cjson", "cjson.safe", "socket.core", "mime.core").
/// </summary>
public static unsafe class LuaModules
{
    static readonly Dictionary<string, string> Managed = new()
    {
        ["pb"] = "Gearwick.Lua.Modules.Pb.PbModule",
        ["pack"] = "Gearwick.Lua.Modules.Pack.PackModule",
    };

    /// <summary>The opener of a module, or null when no such module is built in.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Opener(string name)
    {
        if (Managed.TryGetValue(name, out var typeName)) return ManagedOpener(typeName);
        return SystemModules.Names.Contains(name) ? SystemModules.Opener(name) : null;
    }

    // The managed modules expose a static Open property holding their opener.
    static delegate* unmanaged[Cdecl]<IntPtr, int> ManagedOpener(string typeName)
    {
        var open = typeof(LuaModules).Assembly.GetType(typeName)?.GetProperty("Open", BindingFlags.Public | BindingFlags.Static);
        var value = open?.GetValue(null);
        return value switch
        {
            IntPtr p => (delegate* unmanaged[Cdecl]<IntPtr, int>)p,
            Pointer p => (delegate* unmanaged[Cdecl]<IntPtr, int>)Pointer.Unbox(p),
            _ => null,
        };
    }

    /// <summary>Opens a module by name into the state (see <see cref="LuaState.OpenLibrary"/>); false when unknown or failed.</summary>
    public static bool Open(LuaState state, string name)
    {
        var opener = Opener(name);
        return opener != null && state.OpenLibrary(name, opener);
    }
}
