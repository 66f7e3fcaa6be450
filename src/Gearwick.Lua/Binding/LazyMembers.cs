using System.Reflection;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// The members of one class table or instance metatable that are known by name but not built yet.
/// A table knows its member names from the start (a Lua table of pending names); the first lookup of a
/// name calls this function with the name, which builds every member of that name (method group,
/// property or field accessors, event) into the table's methods, getters and setters tables, where
/// later lookups find them without coming here. The Lua side clears the pending name before calling,
/// so each name is built once. Lua calls it through the index functions; main thread only.
/// </summary>
internal sealed class LazyMembers : LuaCallable
{
    readonly Dictionary<string, List<MemberInfo>> _pending = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<MemberInfo>> _known = new(StringComparer.Ordinal);
    readonly Action<IntPtr, string, List<MemberInfo>, LazyMembers> _build;

    public LazyMembers(LuaState state, Action<IntPtr, string, List<MemberInfo>, LazyMembers> build) : base(state)
    {
        _build = build;
    }

    /// <summary>Registry references of the tables this fills: methods (the class table itself for statics), getters, setters, pending names.</summary>
    public int MethodsRef = LUA_NOREF, GettersRef = LUA_NOREF, SettersRef = LUA_NOREF, PendingRef = LUA_NOREF;

    /// <summary>The registry reference of the built constructor wrapper, for <c>T(...)</c>.</summary>
    public int ConstructorRef = LUA_NOREF;

    /// <summary>True when a member of that name is known (built or not).</summary>
    public bool Knows(string name) => _known.ContainsKey(name);

    public IEnumerable<string> Names => _known.Keys;

    /// <summary>Every member under its Lua name, built or not (for the listing of the surface).</summary>
    public IReadOnlyDictionary<string, List<MemberInfo>> Members => _known;

    /// <summary>Notes a member under its Lua name; <see cref="MarkPending"/> then tells Lua.</summary>
    public void Add(string name, MemberInfo member)
    {
        if (!_known.TryGetValue(name, out var all)) _known[name] = all = [];
        all.Add(member);
        if (!_pending.TryGetValue(name, out var list)) _pending[name] = list = [];
        list.Add(member);
    }

    /// <summary>Writes the pending names into the Lua table of pending names.</summary>
    public void MarkPending(IntPtr L)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, PendingRef);
        foreach (var name in _pending.Keys)
        {
            lua_pushboolean(L, 1);
            RawSetField(L, -2, name);
        }
        lua_pop(L, 1);
    }

    /// <summary>Keeps a table on top of the stack (popping it) as one of the filled tables.</summary>
    public static int Keep(IntPtr L) => luaL_ref(L, LUA_REGISTRYINDEX);

    /// <summary>Builds the members of the name at 1; for "New" of a class gives its constructor wrapper.</summary>
    public override int Call(IntPtr L)
    {
        var name = ToStringUtf8(L, 1);
        if (name is null) return 0;
        if (_pending.Remove(name, out var members))
        {
            int top = lua_gettop(L);
            try { _build(L, name, members, this); }
            finally { lua_settop(L, top); }
        }
        if (name == "New" && ConstructorRef != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, ConstructorRef);
            return 1;
        }
        return 0;
    }
}
