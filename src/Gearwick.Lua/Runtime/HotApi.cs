using Gearwick.Lua.Native;

namespace Gearwick.Lua;

/// <summary>
/// C API calls of the binding's hot paths without the GC transition, for uses where they can neither
/// run a collection, a metamethod nor a hook, so they never re-enter managed code: setting a
/// userdata's metatable, walking an unchanged table, and reading a value already known to be a string.
/// A raw integer-keyed write may grow the table, and every allocation goes through the state's managed
/// allocator, so it keeps the transition.
/// </summary>
internal static unsafe class HotApi
{
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_setmetatable =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setmetatable");

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> p_rawseti =
        (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawseti");

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint*, byte*> p_tolstring =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint*, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tolstring");

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_next =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_next");

    /// <summary>lua_next over a table that is not changed during the walk (then it neither raises nor allocates).</summary>
    public static int Next(IntPtr L, int idx) => p_next(L, idx);

    /// <summary>lua_setmetatable with the table on top (only a write barrier inside).</summary>
    public static void SetMetatable(IntPtr L, int idx) => p_setmetatable(L, idx);

    /// <summary>lua_rawseti: may grow the table's array (through the allocator) but never collects.</summary>
    public static void RawSetI(IntPtr L, int idx, int n) => p_rawseti(L, idx, n);

    /// <summary>The bytes of the value at idx, which must be a string (for other values lua_tolstring may collect).</summary>
    public static byte* StringBytes(IntPtr L, int idx, out int length)
    {
        nuint len;
        byte* s = p_tolstring(L, idx, &len);
        length = (int)len;
        return s;
    }
}
