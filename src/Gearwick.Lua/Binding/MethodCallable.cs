using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// A bound method group (or constructor set, or one property accessor): picks the overload by the
/// number of arguments and then by how well the Lua values fit, and runs its compiled invoker.
/// Trailing nil arguments count as absent, so optional parameters take their defaults.
/// </summary>
internal sealed class MethodCallable : LuaCallable
{
    readonly Overload[] _overloads;
    readonly string _name;
    readonly bool _hasSelf;

    public MethodCallable(LuaState state, string name, Overload[] overloads) : base(state)
    {
        _name = name;
        _overloads = overloads;
        _hasSelf = overloads.Length > 0 && overloads[0].HasSelf;
    }

    /// <summary>The arity for a fixed wrapper, or -1 when a params array makes it open.</summary>
    public int WrapperArity
    {
        get
        {
            if (_overloads.Any(o => o.MaxArgs == int.MaxValue)) return -1;
            return _overloads.Max(o => o.MaxArgs) + (_hasSelf ? 1 : 0);
        }
    }

    public int WrapperResults => _overloads.Max(o => o.Results);

    public override int Call(IntPtr L)
    {
        int argc = lua_gettop(L);
        while (argc > 0 && lua_type(L, argc) == LUA_TNIL) argc--;
        var overload = _overloads.Length == 1 ? _overloads[0] : Choose(L, argc);
        // Lua guarantees LUA_MINSTACK free slots on entry to a C function; ask for more only beyond that.
        if (overload.Results + 4 > LUA_MINSTACK && lua_checkstack(L, overload.Results + 4) == 0)
            throw new InvalidOperationException("Lua stack overflow");
        return overload.Invoke(State, L, argc);
    }

    Overload Choose(IntPtr L, int argc)
    {
        int given = argc - (_hasSelf ? 1 : 0);
        Overload? best = null, only = null;
        int bestScore = 0, candidates = 0;
        foreach (var o in _overloads)
        {
            if (given < o.MinArgs || given > o.MaxArgs) continue;
            candidates++;
            only = o;
        }
        if (candidates == 1) return only!;
        foreach (var o in _overloads)
        {
            if (given < o.MinArgs || given > o.MaxArgs) continue;
            int score = o.Score(State, L, argc);
            if (score > bestScore) { bestScore = score; best = o; }
        }
        return best ?? throw new ArgumentException(
            $"no overload of {_name} takes ({string.Join(", ", Enumerable.Range(_hasSelf ? 2 : 1, Math.Max(0, given)).Select(i => TypeName(L, lua_type(L, i))))}); " +
            $"there are {string.Join(", ", _overloads.Select(o => o.Signature))}");
    }
}

/// <summary>obj[key] and obj[key] = value for types with an indexer (lists, dictionaries, arrays).</summary>
internal sealed class IndexerCallable(LuaState state, Overload? getter, Overload? setter, bool missingIsNil) : LuaCallable(state)
{
    public override int Call(IntPtr L)
    {
        int top = lua_gettop(L);
        if (top >= 3)
        {
            if (setter is null) throw new InvalidOperationException("the indexer is read-only");
            return setter.Invoke(State, L, top);
        }
        if (getter is null) throw new InvalidOperationException("the indexer is write-only");
        try { return getter.Invoke(State, L, top); }
        catch (KeyNotFoundException) when (missingIsNil) { lua_pushnil(L); return 1; }
    }
}
