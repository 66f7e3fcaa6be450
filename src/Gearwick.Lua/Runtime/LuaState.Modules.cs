using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Runs a luaopen function in protected mode. With a name, its first result is stored in
    /// package.loaded under that name (so require finds it). Returns false, logging why, on failure.
    /// </summary>
    public bool OpenLibrary(string? name, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        int top = lua_gettop(L);
        try
        {
            lua_pushcclosure(L, opener, 0);
            if (name is not null) PushString(L, name);
            PCall(L, name is null ? 0 : 1, 1);
            if (name is not null && lua_type(L, -1) != LUA_TNIL)
            {
                PushLoadedTable(L);
                lua_pushvalue(L, -2);
                RawSetField(L, -2, name);
            }
            return true;
        }
        catch (LuaException e)
        {
            LuaLog.Error("Lua: opening library " + (name ?? "?") + " failed: " + e.Message);
            return false;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Opens one of the system modules by its name ("lpeg", "bit", "cjson", "cjson.safe", "socket.core", "mime.core").</summary>
    public bool OpenSystemModule(string name) => OpenLibrary(name, Native.SystemModules.Opener(name));

    /// <summary>Pushes the registry's "_LOADED" table (package.loaded).</summary>
    public void PushLoadedTable(IntPtr L)
    {
        RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
    }

    /// <summary>Registers package.preload[name] = opener, so that require of the name opens it.</summary>
    public void AddPreload(string name, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        int top = lua_gettop(L);
        PushLoadedTable(L);
        RawGetField(L, -1, "package");
        RawGetField(L, -1, "preload");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_pushcclosure(L, opener, 0);
            RawSetField(L, -2, name);
        }
        lua_settop(L, top);
    }
}
