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
}
