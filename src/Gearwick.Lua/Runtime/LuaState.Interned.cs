using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

public sealed partial class LuaState
{
    // Lua strings made once for names the host looks up again and again (moment names, method names).
    const int InternLimit = 4096;
    readonly Dictionary<string, int> _interned = new(StringComparer.Ordinal);

    /// <summary>
    /// The registry reference of a Lua string with this text, made on first use and kept by the state, so
    /// a name pushed every frame is neither encoded nor hashed by Lua again. Names beyond a few thousand
    /// are not kept (LUA_NOREF): push those with <see cref="PushName"/>, which then encodes them.
    /// </summary>
    internal int Intern(string text)
    {
        if (_interned.TryGetValue(text, out int reference)) return reference;
        if (_interned.Count >= InternLimit) return LUA_NOREF;
        PushString(L, text);
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
        _interned[text] = reference;
        return reference;
    }

    /// <summary>Pushes a name, from the interned strings when it is one of them.</summary>
    internal void PushName(IntPtr L, string text)
    {
        int reference = Intern(text);
        if (reference == LUA_NOREF) PushString(L, text);
        else lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>
    /// Calls the function below its <paramref name="nargs"/> arguments in protected mode, with the
    /// message handler the caller pushed at <paramref name="handler"/> (<see cref="PushTraceback(IntPtr)"/>)
    /// before the function. On error the stack is put back below the handler and a
    /// <see cref="LuaException"/> is thrown; otherwise the results stay above the handler.
    /// </summary>
    internal unsafe void PCallWithHandler(IntPtr L, int handler, int nargs, int nresults)
    {
        int status;
        using (LuaMemory.Protected(_budget)) status = lua_pcall(L, nargs, nresults, handler);
        if (status == 0) return;
        var error = ErrorFromStack(L, -1, status);
        lua_settop(L, handler - 1);
        throw error;
    }
}
