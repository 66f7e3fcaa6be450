using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Lua;

/// <summary>A Lua function held from managed code. Call it as often as needed; Dispose releases it.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference, IntPtr identity) : base(state, reference)
    {
        Identity = identity;
    }

    /// <summary>The function's address inside Lua: equal for the same Lua function.</summary>
    public IntPtr Identity { get; }

    /// <summary>Calls the function in protected mode; returns all its results. A Lua error becomes a <see cref="LuaException"/>.</summary>
    public object?[] Call(params object?[]? args) => State.CallFunction(this, args);

    /// <summary>Calls with no arguments and drops the results.</summary>
    public void Call() => State.CallFunction(this, null, keepResults: false);
}

/// <summary>A Lua table held from managed code.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Raw get and set by key (no metamethods), values converted to host values.</summary>
    public object? this[object key]
    {
        get
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            State.Push(L, key);
            lua_rawget(L, -2);
            var value = State.ToObject(L, -1);
            lua_settop(L, top);
            return value;
        }
        set
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            State.Push(L, key);
            State.Push(L, value);
            lua_rawset(L, -3);
            lua_settop(L, top);
        }
    }

    /// <summary>
    /// The values at 1..n when the table is a plain array (its keys are exactly 1..n, n may be 0), in
    /// order and converted to host values; null for any other table.
    /// </summary>
    public object?[]? ToSequence()
    {
        var L = State.L;
        int top = lua_gettop(L);
        try
        {
            Push(L);
            int n = (int)lua_objlen(L, -1), keys = 0;
            lua_pushnil(L);
            while (lua_next(L, top + 1) != 0)
            {
                lua_pop(L, 1);
                if (++keys > n) return null;
            }
            if (keys != n) return null;
            var values = new object?[n];
            for (int i = 0; i < n; i++)
            {
                lua_rawgeti(L, top + 1, i + 1);
                values[i] = State.ToObject(L, -1);
                lua_pop(L, 1);
            }
            return values;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>The length operator's raw value (the array part's border).</summary>
    public int Length
    {
        get
        {
            var L = State.L;
            Push(L);
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }
}
