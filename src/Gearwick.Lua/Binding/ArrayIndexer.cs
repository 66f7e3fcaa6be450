using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// <c>a[i]</c> and <c>a[i] = v</c> on a host array that reached Lua: 0-based as in C#, an index out of
/// range is an error naming the index and the length, a key that is no number reads nil. Built once per
/// array type by the instance metatable builder; called from Lua on the main thread.
/// </summary>
internal sealed class ArrayIndexer<T>(LuaState state) : LuaCallable(state)
{
    readonly Func<LuaState, IntPtr, int, object?> _read = Conversions.BoxedReader(typeof(T));
    readonly Action<LuaState, IntPtr, object?> _push = Conversions.BoxedPusher(typeof(T));

    public override int Call(IntPtr L)
    {
        var array = State.Translator.Self<T[]>(L, 1);
        bool write = lua_gettop(L) >= 3;
        if (lua_type(L, 2) != LUA_TNUMBER)
        {
            if (write) throw new ArgumentException($"array index must be a number, got {TypeName(L, lua_type(L, 2))}");
            lua_pushnil(L);
            return 1;
        }
        double at = lua_tonumber(L, 2);
        if (at != Math.Floor(at) || at < 0 || at >= array.Length)
            throw new IndexOutOfRangeException($"array index {at} out of range (Length {array.Length})");
        int i = (int)at;
        if (write)
        {
            array[i] = (T)_read(State, L, 3)!;
            return 0;
        }
        _push(State, L, array[i]);
        return 1;
    }
}
