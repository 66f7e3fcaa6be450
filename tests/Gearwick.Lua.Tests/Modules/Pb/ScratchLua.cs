using System.Text;
using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Tests.Modules;

/// <summary>A bare Lua state with the standard libraries, for driving native modules from Lua code.</summary>
internal sealed unsafe class ScratchLua : IDisposable
{
    public IntPtr L { get; private set; }

    public ScratchLua()
    {
        L = luaL_newstate();
        luaL_openlibs(L);
    }

    /// <summary>Calls a luaopen-style opener under pcall; returns the type of what it left on the stack.</summary>
    public string Open(delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        lua_pushcfunction(L, opener);
        if (lua_pcall(L, 0, 1, 0) != LUA_OK) throw new InvalidOperationException(PopMessage());
        var type = TypeName(L, lua_type(L, -1));
        lua_pop(L, 1);
        return type;
    }

    public void SetBytes(string global, byte[] bytes)
    {
        PushBytes(L, bytes);
        lua_setglobal(L, global);
    }

    /// <summary>Runs a chunk; a Lua error becomes a .NET exception with the Lua message.</summary>
    public void Run(string code)
    {
        Load(code);
        if (lua_pcall(L, 0, 0, 0) != LUA_OK) throw new LuaScriptException(PopMessage());
    }

    /// <summary>Runs a chunk and returns its first result as bytes (it must return a string).</summary>
    public byte[] Bytes(string code)
    {
        Load(code);
        if (lua_pcall(L, 0, 1, 0) != LUA_OK) throw new LuaScriptException(PopMessage());
        var bytes = ToBytes(L, -1) ?? throw new InvalidOperationException("chunk did not return a string");
        lua_pop(L, 1);
        return bytes;
    }

    /// <summary>Runs a chunk and returns its results, formatted by Lua's tostring.</summary>
    public string[] Eval(string code)
    {
        int top = lua_gettop(L);
        Load(code);
        if (lua_pcall(L, 0, LUA_MULTRET, 0) != LUA_OK) throw new LuaScriptException(PopMessage());
        int n = lua_gettop(L) - top;
        var results = new string[n];
        for (int i = 0; i < n; i++)
        {
            lua_getglobal(L, "tostring");
            lua_pushvalue(L, top + 1 + i);
            lua_pcall(L, 1, 1, 0);
            results[i] = ToStringUtf8(L, -1) ?? "?";
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return results;
    }

    void Load(string code)
    {
        if (LoadBuffer(L, Encoding.UTF8.GetBytes(code), "=test") != LUA_OK) throw new LuaScriptException(PopMessage());
    }

    string PopMessage()
    {
        var msg = ToStringUtf8(L, -1) ?? "(no message)";
        lua_pop(L, 1);
        return msg;
    }

    public void Dispose()
    {
        if (L != IntPtr.Zero) lua_close(L);
        L = IntPtr.Zero;
    }
}

internal sealed class LuaScriptException(string message) : Exception(message);
