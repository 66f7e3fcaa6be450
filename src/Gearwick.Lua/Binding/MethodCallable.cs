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
        try
        {
            return overload.Invoke(State, L, argc);
        }
        catch (LuaArgumentException e)
        {
            throw new ArgumentException(e.MessageFor(_name, Position(e.Index)), e);
        }
        catch (Exception e) when (e is ArgumentNullException or NullReferenceException && MissingArgument(overload, L, argc) is int missing)
        {
            // A required argument left out or nil: say which, instead of the host's own null text.
            var type = overload.Types[missing - (overload.HasSelf ? 2 : 1)];
            throw new ArgumentException(LuaArgumentException.At(L, missing, Conversions.LuaName(type)).MessageFor(_name, Position(missing)), e);
        }
    }

    // Lua counts the arguments of a method call after the object.
    int Position(int stackIndex) => _hasSelf ? stackIndex - 1 : stackIndex;

    /// <summary>The stack index of the first argument of a reference type that is nil or absent, if any.</summary>
    static int? MissingArgument(Overload overload, IntPtr L, int argc)
    {
        int first = overload.HasSelf ? 2 : 1;
        for (int i = 0; i < overload.Types.Length; i++)
        {
            int idx = first + i;
            var type = overload.Types[i];
            bool nullable = !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            if (nullable && (idx > argc || lua_type(L, idx) == LUA_TNIL)) return idx;
        }
        return null;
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
