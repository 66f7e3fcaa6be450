/*
 * Converts values between the host and Lua's stack in both directions. Push picks the Lua form
 * from the runtime type of the value, and ToObject picks the host form from the Lua type tag. The
 * trip is not symmetric: an int 5 comes back as the double 5. Tables and functions stay in Lua and
 * are returned as wrappers around a registry reference, which Push turns back into the same Lua
 * value. PushArray builds on Push for its elements.
 */
using System.Collections;
using System.Numerics;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Pushes any host value: the general conversion used for arguments and results.</summary>
    public void Push(object? value) => Push(L, value);

    public void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case int i: lua_pushnumber(L, i); return;
            // Lua numbers are doubles here, so integers beyond 2^53 get rounded: 9007199254740993
            // arrives as 9007199254740992.
            case long l: lua_pushnumber(L, l); return;
            case string s: PushString(L, s); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            case LuaRef r: r.Push(L); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); return;
            case uint u: lua_pushnumber(L, u); return;
            case short s16: lua_pushnumber(L, s16); return;
            case ushort u16: lua_pushnumber(L, u16); return;
            case byte u8: lua_pushnumber(L, u8); return;
            case sbyte s8: lua_pushnumber(L, s8); return;
            case ulong u64: lua_pushnumber(L, u64); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case char c: PushString(L, c.ToString()); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
            case Vector2 v2: ValueTypes.Push(L, v2); return;
            case Vector3 v3: ValueTypes.Push(L, v3); return;
            case Vector4 v4: ValueTypes.Push(L, v4); return;
            case Quaternion q: ValueTypes.Push(L, q); return;
            case LuaCallable fn: PushFunction(L, fn); return;
            // Must stay below the primitive, enum and vector cases, which are value types too; a
            // struct with no registered conversion falls through to the translator as an object.
            case ValueType when LuaValueTypes.Of(value.GetType()) is { } hostValue: hostValue.PushBoxed(this, L, value); return;
            default: Translator.Push(L, value); return;
        }
    }

    /// <summary>
    /// The value at a stack index as a host value: nil → null, booleans, numbers as double, strings,
    /// the value types, host objects, tables as <see cref="LuaTable"/>, functions as <see cref="LuaFunction"/>.
    /// </summary>
    public object? ToObject(int idx) => ToObject(L, idx);

    public object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL:
            case LUA_TNONE: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING: return ToStringUtf8(L, idx);
            case LUA_TLIGHTUSERDATA: return lua_touserdata(L, idx);
            case LUA_TUSERDATA: return Translator.FromUserdata(L, idx);
            case LUA_TTABLE:
                {
                    // Value types can travel as tables, so the kind is tested first; when none is
                    // recognised or the read yields null, the table is kept by reference.
                    var kind = ValueTypes.KindOf(L, idx);
                    if (kind != ValueKind.None && ValueTypes.ReadBoxed(this, L, idx, kind) is { } value) return value;
                    // luaL_ref pops what it stores, so a copy is pushed to leave the caller's
                    // stack as it was.
                    lua_pushvalue(L, idx);
                    return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
                }
            case LUA_TFUNCTION:
                {
                    // Read before the push, which would shift what a negative idx points to.
                    var identity = lua_topointer(L, idx);
                    lua_pushvalue(L, idx);
                    return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX), identity);
                }
            default:
                // Other types, such as coroutines, are only held by reference; pushing the wrapper
                // gives the same value back.
                lua_pushvalue(L, idx);
                return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
        }
    }

    /// <summary>Pushes a sequence as a new Lua array (1-based), each element by the general conversion.</summary>
    public void PushArray(IntPtr L, IEnumerable items)
    {
        // The count only presizes the table.
        lua_createtable(L, items is ICollection c ? c.Count : 0, 0);
        int i = 0;
        foreach (var item in items)
        {
            Push(L, item);
            // Pops the element, leaving the table on top. A null still uses up an index: a, null,
            // b fills keys 1 and 3.
            lua_rawseti(L, -2, ++i);
        }
    }
}
