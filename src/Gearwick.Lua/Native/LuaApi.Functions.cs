// Pointers to the Lua 5.1 C API, resolved once from the library opened by NativeLoader.
// Calls marked SuppressGCTransition never allocate in Lua, run metamethods or hooks, so they
// cannot re-enter managed code (the state's allocator is managed); everything else takes the normal transition.
namespace Gearwick.Lua.Native;

public static unsafe partial class LuaApi
{
    /// <summary>
    /// The cast from symbol address to function pointer is unchecked, so the parameter order,
    /// widths and calling convention must match the C declaration. A mismatch compiles and then
    /// corrupts the call. This holds for each pointer in the class.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> p_lua_newstate = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_newstate");
    /// <summary>
    /// f is the allocator and ud the value handed back to it on each call. Returns zero when the
    /// state cannot be allocated.
    /// </summary>
    public static IntPtr lua_newstate(IntPtr f, IntPtr ud) => p_lua_newstate(f, ud);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void**, IntPtr> p_lua_getallocf = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void**, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getallocf");
    /// <summary>
    /// ud may be null; otherwise it receives the opaque pointer that was registered with the
    /// allocator.
    /// </summary>
    public static IntPtr lua_getallocf(IntPtr L, void** ud) => p_lua_getallocf(L, ud);

    /// <summary>
    /// Closing runs pending __gc metamethods and frees memory through the allocator, both of which
    /// can enter managed code.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, void> p_lua_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_close");
    public static void lua_close(IntPtr L) => p_lua_close(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> p_lua_newthread = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_newthread");
    /// <summary>
    /// Leaves the new thread on the stack of L. It shares globals with L and is garbage collected,
    /// so keep a reference to it for as long as the pointer is used.
    /// </summary>
    public static IntPtr lua_newthread(IntPtr L) => p_lua_newthread(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, int>> p_lua_atpanic = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, int>>)NativeLoader.Symbol(NativeLoader.Lua, "lua_atpanic");
    /// <summary>
    /// Returns the previous panic function. Lua calls panicf for an error outside any protected
    /// call and exits the process if it returns.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> lua_atpanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panicf) => p_lua_atpanic(L, panicf);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> p_lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gettop");
    /// <summary>
    /// The result is also the index of the top element, and 0 means an empty stack.
    /// </summary>
    public static int lua_gettop(IntPtr L) => p_lua_gettop(L);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_settop");
    /// <summary>
    /// Growing fills the new slots with nil. A negative idx counts from the top, so -2 pops one
    /// value and -1 changes nothing.
    /// </summary>
    public static void lua_settop(IntPtr L, int idx) => p_lua_settop(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushvalue");
    /// <summary>
    /// The index is resolved before the push, so -1 duplicates the top. PbState does this before
    /// luaL_ref, which consumes one copy.
    /// </summary>
    public static void lua_pushvalue(IntPtr L, int idx) => p_lua_pushvalue(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_remove");
    /// <summary>
    /// Shifts the elements above idx down, so their positive indices drop by one. Pseudo-indices
    /// are not allowed.
    /// </summary>
    public static void lua_remove(IntPtr L, int idx) => p_lua_remove(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_insert");
    /// <summary>
    /// Moves the top element to idx and shifts the others up; the height stays the same.
    /// </summary>
    public static void lua_insert(IntPtr L, int idx) => p_lua_insert(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_replace");
    /// <summary>
    /// Pops the top element and overwrites idx with it, without shifting anything.
    /// </summary>
    public static void lua_replace(IntPtr L, int idx) => p_lua_replace(L, idx);

    /// <summary>
    /// Growing the stack goes through the allocator, so this needs the normal transition.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_checkstack = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_checkstack");
    /// <summary>
    /// Returns 0 when the stack cannot grow to hold sz more slots. The push functions do not check
    /// for room, so call this before pushing many values.
    /// </summary>
    public static int lua_checkstack(IntPtr L, int sz) => p_lua_checkstack(L, sz);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> p_lua_xmove = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_xmove");
    /// <summary>
    /// Pops n values from one stack and pushes them on the other in the same order. Both threads
    /// must belong to the same global state.
    /// </summary>
    public static void lua_xmove(IntPtr from, IntPtr to, int n) => p_lua_xmove(from, to, n);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_isnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_isnumber");
    /// <summary>
    /// Also 1 for a string that converts, such as "10"; use lua_type to tell the two apart.
    /// </summary>
    public static int lua_isnumber(IntPtr L, int idx) => p_lua_isnumber(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_isstring = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_isstring");
    /// <summary>
    /// Also 1 for numbers, because they convert to strings.
    /// </summary>
    public static int lua_isstring(IntPtr L, int idx) => p_lua_isstring(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_iscfunction = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_iscfunction");
    /// <summary>
    /// Gives 0 for a function written in Lua.
    /// </summary>
    public static int lua_iscfunction(IntPtr L, int idx) => p_lua_iscfunction(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_isuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_isuserdata");
    /// <summary>
    /// Gives 1 for full and light userdata alike.
    /// </summary>
    public static int lua_isuserdata(IntPtr L, int idx) => p_lua_isuserdata(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_type");
    /// <summary>
    /// An index past the top gives LUA_TNONE (-1), which differs from the 0 of an actual nil.
    /// </summary>
    public static int lua_type(IntPtr L, int idx) => p_lua_type(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*> p_lua_typename = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_typename");
    /// <summary>
    /// tp is a type code as returned by lua_type, not a stack index. The string belongs to Lua and
    /// must not be freed.
    /// </summary>
    public static byte* lua_typename(IntPtr L, int tp) => p_lua_typename(L, tp);

    /// <summary>
    /// Can run an __eq metamethod, unlike lua_rawequal below, hence the normal transition.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> p_lua_equal = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_equal");
    /// <summary>
    /// Returns 0 as well when either index is not valid.
    /// </summary>
    public static int lua_equal(IntPtr L, int idx1, int idx2) => p_lua_equal(L, idx1, idx2);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> p_lua_rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawequal");
    public static int lua_rawequal(IntPtr L, int idx1, int idx2) => p_lua_rawequal(L, idx1, idx2);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> p_lua_lessthan = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_lessthan");
    /// <summary>
    /// Can run __lt, and raises a Lua error when the two values cannot be compared.
    /// </summary>
    public static int lua_lessthan(IntPtr L, int idx1, int idx2) => p_lua_lessthan(L, idx1, idx2);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> p_lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tonumber");
    /// <summary>
    /// Returns 0 for a value that does not convert, so check lua_isnumber first where a real 0
    /// matters. A numeric string is converted without changing the slot.
    /// </summary>
    public static double lua_tonumber(IntPtr L, int idx) => p_lua_tonumber(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nint> p_lua_tointeger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nint>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tointeger");
    /// <summary>
    /// nint matches the pointer-sized lua_Integer. A fractional number loses its fraction, and a
    /// value that is not a number gives 0.
    /// </summary>
    public static nint lua_tointeger(IntPtr L, int idx) => p_lua_tointeger(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_toboolean");
    /// <summary>
    /// Only nil and false give 0; the number 0 and the empty string count as true.
    /// </summary>
    public static int lua_toboolean(IntPtr L, int idx) => p_lua_toboolean(L, idx);

    /// <summary>
    /// Turning a number into a string allocates, so the transition cannot be suppressed.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> p_lua_tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tolstring");
    /// <summary>
    /// Rewrites a number in its slot as a string, which breaks lua_next when done to a key. Returns
    /// null for other types. len may be null, and the pointer stays valid only while Lua still
    /// references the string.
    /// </summary>
    public static byte* lua_tolstring(IntPtr L, int idx, nuint* len) => p_lua_tolstring(L, idx, len);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint> p_lua_objlen = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint>)NativeLoader.Symbol(NativeLoader.Lua, "lua_objlen");
    /// <summary>
    /// Bytes for strings and full userdata, the border for tables, 0 for other types. __len is not
    /// consulted. A number is converted to a string first.
    /// </summary>
    public static nuint lua_objlen(IntPtr L, int idx) => p_lua_objlen(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, delegate* unmanaged[Cdecl]<IntPtr, int>> p_lua_tocfunction = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, delegate* unmanaged[Cdecl]<IntPtr, int>>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tocfunction");
    /// <summary>
    /// Returns null when the value is not a C function.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> lua_tocfunction(IntPtr L, int idx) => p_lua_tocfunction(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> p_lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_touserdata");
    /// <summary>
    /// The block address for full userdata, the stored pointer for light userdata, and zero for
    /// anything else.
    /// </summary>
    public static IntPtr lua_touserdata(IntPtr L, int idx) => p_lua_touserdata(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> p_lua_tothread = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_tothread");
    /// <summary>
    /// Returns zero when the value is not a thread.
    /// </summary>
    public static IntPtr lua_tothread(IntPtr L, int idx) => p_lua_tothread(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> p_lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_topointer");
    /// <summary>
    /// Good for comparing identity only; Lua has no way to turn the address back into a value.
    /// </summary>
    public static IntPtr lua_topointer(IntPtr L, int idx) => p_lua_topointer(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> p_lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushnil");
    public static void lua_pushnil(IntPtr L) => p_lua_pushnil(L);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> p_lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushnumber");
    /// <summary>
    /// Lua 5.1 numbers are doubles, so n is stored as it is.
    /// </summary>
    public static void lua_pushnumber(IntPtr L, double n) => p_lua_pushnumber(L, n);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, nint, void> p_lua_pushinteger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, nint, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushinteger");
    /// <summary>
    /// Stored as a double, so magnitudes above 2^53 can lose low bits: 9007199254740993 arrives as
    /// 9007199254740992.
    /// </summary>
    public static void lua_pushinteger(IntPtr L, nint n) => p_lua_pushinteger(L, n);

    /// <summary>
    /// Creating a string can trigger a collection step, and with it a __gc metamethod.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> p_lua_pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushlstring");
    /// <summary>
    /// Copies len bytes, embedded zeros included, so s needs to stay pinned only for the duration
    /// of the call.
    /// </summary>
    public static void lua_pushlstring(IntPtr L, byte* s, nuint len) => p_lua_pushlstring(L, s, len);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> p_lua_pushstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushstring");
    /// <summary>
    /// Reads up to the first zero byte, so binary data needs lua_pushlstring. A null s pushes nil.
    /// </summary>
    public static void lua_pushstring(IntPtr L, byte* s) => p_lua_pushstring(L, s);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, int, void> p_lua_pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushcclosure");
    /// <summary>
    /// Pops n values and makes them the upvalues of the closure, with the first one pushed as
    /// upvalue 1.
    /// </summary>
    public static void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n) => p_lua_pushcclosure(L, fn, n);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushboolean");
    /// <summary>
    /// Any nonzero b becomes true.
    /// </summary>
    public static void lua_pushboolean(IntPtr L, int b) => p_lua_pushboolean(L, b);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> p_lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushlightuserdata");
    /// <summary>
    /// Stores only the address: Lua neither owns nor frees the target, and two light userdata with
    /// the same address compare equal.
    /// </summary>
    public static void lua_pushlightuserdata(IntPtr L, IntPtr p) => p_lua_pushlightuserdata(L, p);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int> p_lua_pushthread = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pushthread");
    /// <summary>
    /// Returns 1 when L is the main thread of its state.
    /// </summary>
    public static int lua_pushthread(IntPtr L) => p_lua_pushthread(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_lua_gettable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gettable");
    /// <summary>
    /// Replaces the key on top of the stack with the value, so the height does not change. Can run
    /// __index.
    /// </summary>
    public static void lua_gettable(IntPtr L, int idx) => p_lua_gettable(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> p_lua_getfield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getfield");
    /// <summary>
    /// k is zero-terminated. The value is pushed, or nil if there is none, and __index can run.
    /// </summary>
    public static void lua_getfield(IntPtr L, int idx, byte* k) => p_lua_getfield(L, idx, k);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> p_lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawget");
    /// <summary>
    /// The slot must hold a table. The key on top is replaced by the value, and no metamethod runs.
    /// </summary>
    public static void lua_rawget(IntPtr L, int idx) => p_lua_rawget(L, idx);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> p_lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawgeti");
    /// <summary>
    /// Pushes t[n], or nil when absent. PbState uses it to fetch its cached tables from the
    /// registry by reference number.
    /// </summary>
    public static void lua_rawgeti(IntPtr L, int idx, int n) => p_lua_rawgeti(L, idx, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> p_lua_createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_createtable");
    /// <summary>
    /// narr and nrec only presize the table and set no limit; exact counts avoid rehashing while it
    /// is filled.
    /// </summary>
    public static void lua_createtable(IntPtr L, int narr, int nrec) => p_lua_createtable(L, narr, nrec);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> p_lua_newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "lua_newuserdata");
    /// <summary>
    /// Lua owns the block and frees it once the userdata is collected, so keep the userdata
    /// reachable while the address is in use.
    /// </summary>
    public static IntPtr lua_newuserdata(IntPtr L, nuint sz) => p_lua_newuserdata(L, sz);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> p_lua_getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getmetatable");
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    public static int lua_getmetatable(IntPtr L, int objindex) => p_lua_getmetatable(L, objindex);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_lua_getfenv = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getfenv");
    /// <summary>
    /// Pushes the environment table, or nil for a value of a type that has none.
    /// </summary>
    public static void lua_getfenv(IntPtr L, int idx) => p_lua_getfenv(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_lua_settable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_settable");
    /// <summary>
    /// Expects the value on top and the key below it, and pops both. Can run __newindex.
    /// </summary>
    public static void lua_settable(IntPtr L, int idx) => p_lua_settable(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> p_lua_setfield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setfield");
    /// <summary>
    /// Pops only the value, since the key comes from k. Can run __newindex.
    /// </summary>
    public static void lua_setfield(IntPtr L, int idx, byte* k) => p_lua_setfield(L, idx, k);

    /// <summary>
    /// A new key can make the table grow through the allocator, so this takes the normal transition
    /// although lua_rawget does not.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_lua_rawset = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawset");
    /// <summary>
    /// Pops key and value. With both pushed, a table directly below them is at -3, as in PbState. A
    /// nil key raises an error.
    /// </summary>
    public static void lua_rawset(IntPtr L, int idx) => p_lua_rawset(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> p_lua_rawseti = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_rawseti");
    /// <summary>
    /// Pops the value only, so a table directly below it is at -2.
    /// </summary>
    public static void lua_rawseti(IntPtr L, int idx, int n) => p_lua_rawseti(L, idx, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_setmetatable = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setmetatable");
    /// <summary>
    /// Pops a table or nil from the top; nil removes the metatable. For types other than tables and
    /// full userdata the metatable is shared by the whole type.
    /// </summary>
    public static int lua_setmetatable(IntPtr L, int objindex) => p_lua_setmetatable(L, objindex);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_setfenv = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setfenv");
    /// <summary>
    /// Pops the table in either case, and returns 0 when the value is not a function, thread or
    /// userdata.
    /// </summary>
    public static int lua_setfenv(IntPtr L, int idx) => p_lua_setfenv(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> p_lua_call = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_call");
    /// <summary>
    /// Pops the function and its arguments. An error is not caught here but unwinds to the nearest
    /// protected call. An nresults of -1 keeps every result.
    /// </summary>
    public static void lua_call(IntPtr L, int nargs, int nresults) => p_lua_call(L, nargs, nresults);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> p_lua_pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_pcall");
    /// <summary>
    /// Returns 0 on success. On failure the function and arguments are replaced by a single error
    /// value. errfunc is the stack index of a handler, or 0 for none.
    /// </summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => p_lua_pcall(L, nargs, nresults, errfunc);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr, int> p_lua_cpcall = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_cpcall");
    /// <summary>
    /// func finds ud as a light userdata, the only element on its stack. Its results are discarded;
    /// on failure an error value is pushed.
    /// </summary>
    public static int lua_cpcall(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> func, IntPtr ud) => p_lua_cpcall(L, func, ud);

    /// <summary>
    /// Calls back into the reader for each block, so the normal transition is required.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint*, byte*>, IntPtr, byte*, int> p_lua_load = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint*, byte*>, IntPtr, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_load");
    /// <summary>
    /// Compiles without running: 0 leaves the chunk as a function on the stack, another result
    /// leaves a message. The reader ends the input with null or size 0, and each block must stay
    /// valid until its next call.
    /// </summary>
    public static int lua_load(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint*, byte*> reader, IntPtr dt, byte* chunkname) => p_lua_load(L, reader, dt, chunkname);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, IntPtr, int>, IntPtr, int> p_lua_dump = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, IntPtr, int>, IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_dump");
    /// <summary>
    /// Writes the function on top as bytecode and leaves it there. Upvalue values are not saved,
    /// and a nonzero result from the writer stops the dump.
    /// </summary>
    public static int lua_dump(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, IntPtr, int> writer, IntPtr data) => p_lua_dump(L, writer, data);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_yield = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_yield");
    /// <summary>
    /// Call it only as the return expression of a C function; the top nresults values go to
    /// lua_resume.
    /// </summary>
    public static int lua_yield(IntPtr L, int nresults) => p_lua_yield(L, nresults);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_resume = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_resume");
    /// <summary>
    /// Returns 0 when the coroutine finishes, LUA_YIELD (1) when it suspends, and another code on
    /// error. The first call needs the function below its arguments; later ones take only the
    /// values that yield should return.
    /// </summary>
    public static int lua_resume(IntPtr L, int narg) => p_lua_resume(L, narg);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> p_lua_status = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_status");
    /// <summary>
    /// LUA_YIELD marks a suspended coroutine and an error code a dead one. 0 covers threads not yet
    /// started, running and finished.
    /// </summary>
    public static int lua_status(IntPtr L) => p_lua_status(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> p_lua_gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gc");
    /// <summary>
    /// The meaning of data and of the result depends on what; a collection request can run __gc
    /// metamethods.
    /// </summary>
    public static int lua_gc(IntPtr L, int what, int data) => p_lua_gc(L, what, data);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int> p_lua_error = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_error");
    /// <summary>
    /// Does not return: it raises the value on top of the stack. The raw pb functions return an
    /// error tag instead, so that their Lua wrappers do the raising.
    /// </summary>
    public static int lua_error(IntPtr L) => p_lua_error(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_lua_next = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_next");
    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Start with nil, pop only the value between calls, and add no new keys during the traversal.
    /// </summary>
    public static int lua_next(IntPtr L, int idx) => p_lua_next(L, idx);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_lua_concat = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "lua_concat");
    /// <summary>
    /// Pops n values and pushes the result. With n = 1 the value stays as it is, and with n = 0 an
    /// empty string is pushed. Can run __concat.
    /// </summary>
    public static void lua_concat(IntPtr L, int n) => p_lua_concat(L, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, LuaDebug*, int> p_lua_getstack = (delegate* unmanaged[Cdecl]<IntPtr, int, LuaDebug*, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getstack");
    /// <summary>
    /// Level 0 is the running function and 1 its caller. Returns 0 when level is deeper than the
    /// stack. It only identifies the frame; lua_getinfo fills in the details.
    /// </summary>
    public static int lua_getstack(IntPtr L, int level, LuaDebug* ar) => p_lua_getstack(L, level, ar);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaDebug*, int> p_lua_getinfo = (delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaDebug*, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getinfo");
    /// <summary>
    /// Each letter in what selects a group of fields in ar. A leading '&gt;' describes the function
    /// on top of the stack, and pops it, instead of the frame in ar.
    /// </summary>
    public static int lua_getinfo(IntPtr L, byte* what, LuaDebug* ar) => p_lua_getinfo(L, what, ar);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, int, byte*> p_lua_getlocal = (delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getlocal");
    /// <summary>
    /// ar must come from lua_getstack or a hook. Pushes the local's value and returns its name, or
    /// returns null and pushes nothing when n is out of range.
    /// </summary>
    public static byte* lua_getlocal(IntPtr L, LuaDebug* ar, int n) => p_lua_getlocal(L, ar, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, int, byte*> p_lua_setlocal = (delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setlocal");
    /// <summary>
    /// Assigns the value on top of the stack to local n and returns its name, or null when there is
    /// no such local.
    /// </summary>
    public static byte* lua_setlocal(IntPtr L, LuaDebug* ar, int n) => p_lua_setlocal(L, ar, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, byte*> p_lua_getupvalue = (delegate* unmanaged[Cdecl]<IntPtr, int, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_getupvalue");
    /// <summary>
    /// Upvalues of C functions have an empty name, so test for null, not for an empty string, to
    /// detect the end.
    /// </summary>
    public static byte* lua_getupvalue(IntPtr L, int funcindex, int n) => p_lua_getupvalue(L, funcindex, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, byte*> p_lua_setupvalue = (delegate* unmanaged[Cdecl]<IntPtr, int, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "lua_setupvalue");
    /// <summary>
    /// Pops the new value only on success; on null it is still on the stack and the caller must
    /// remove it.
    /// </summary>
    public static byte* lua_setupvalue(IntPtr L, int funcindex, int n) => p_lua_setupvalue(L, funcindex, n);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void>, int, int, int> p_lua_sethook = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void>, int, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_sethook");
    /// <summary>
    /// A null func or a zero mask turns the hook off. count is used only when the mask asks for
    /// count events.
    /// </summary>
    public static int lua_sethook(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void> func, int mask, int count) => p_lua_sethook(L, func, mask, count);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void>> p_lua_gethook = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void>>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gethook");
    /// <summary>
    /// Null when no hook is set. Save this together with mask and count to restore a hook later.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, LuaDebug*, void> lua_gethook(IntPtr L) => p_lua_gethook(L);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> p_lua_gethookmask = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gethookmask");
    public static int lua_gethookmask(IntPtr L) => p_lua_gethookmask(L);

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> p_lua_gethookcount = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, "lua_gethookcount");
    /// <summary>
    /// Gives the interval passed to lua_sethook, not the instructions left until the next event.
    /// </summary>
    public static int lua_gethookcount(IntPtr L) => p_lua_gethookcount(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr> p_luaL_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_newstate");
    /// <summary>
    /// Uses the library's own allocator, where lua_newstate takes one from the caller. Returns zero
    /// when out of memory.
    /// </summary>
    public static IntPtr luaL_newstate() => p_luaL_newstate();

    static readonly delegate* unmanaged[Cdecl]<IntPtr, void> p_luaL_openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_openlibs");
    /// <summary>
    /// Opens the whole standard set, io and os included.
    /// </summary>
    public static void luaL_openlibs(IntPtr L) => p_luaL_openlibs(L);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> p_luaL_loadbuffer = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_loadbuffer");
    /// <summary>
    /// Takes the size from sz, so buff may contain zeros and needs no terminator. Like lua_load, it
    /// compiles without running.
    /// </summary>
    public static int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name) => p_luaL_loadbuffer(L, buff, sz, name);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> p_luaL_loadstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_loadstring");
    /// <summary>
    /// Reads up to the first zero byte, so a chunk with embedded zeros needs luaL_loadbuffer.
    /// </summary>
    public static int luaL_loadstring(IntPtr L, byte* s) => p_luaL_loadstring(L, s);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> p_luaL_loadfile = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_loadfile");
    /// <summary>
    /// A null filename reads standard input. A file that cannot be opened gives an error code and a
    /// message on the stack, not a raised error.
    /// </summary>
    public static int luaL_loadfile(IntPtr L, byte* filename) => p_luaL_loadfile(L, filename);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> p_luaL_ref = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_ref");
    /// <summary>
    /// Pops the top value and returns its key in table t. A nil is not stored and gives LUA_REFNIL
    /// (-1), which the r &gt; 0 test in PbState filters out.
    /// </summary>
    public static int luaL_ref(IntPtr L, int t) => p_luaL_ref(L, t);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> p_luaL_unref = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_unref");
    /// <summary>
    /// Frees the key for reuse by a later luaL_ref, so drop each copy of the number;
    /// PbState.Invalidate clears its list and the fields for this reason. Negative references are
    /// ignored.
    /// </summary>
    public static void luaL_unref(IntPtr L, int t, int @ref) => p_luaL_unref(L, t, @ref);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> p_luaL_newmetatable = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_newmetatable");
    /// <summary>
    /// Pushes the registry table for tname in both cases; 0 means that it already existed.
    /// </summary>
    public static int luaL_newmetatable(IntPtr L, byte* tname) => p_luaL_newmetatable(L, tname);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int> p_luaL_getmetafield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_getmetafield");
    /// <summary>
    /// Returns 0 and pushes nothing when the object has no metatable or the metatable lacks the
    /// field.
    /// </summary>
    public static int luaL_getmetafield(IntPtr L, int obj, byte* e) => p_luaL_getmetafield(L, obj, e);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int> p_luaL_callmeta = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_callmeta");
    /// <summary>
    /// Calls the metamethod with the object as its only argument and pushes one result. Returns 0
    /// and pushes nothing when there is none.
    /// </summary>
    public static int luaL_callmeta(IntPtr L, int obj, byte* e) => p_luaL_callmeta(L, obj, e);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, IntPtr> p_luaL_checkudata = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, IntPtr>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_checkudata");
    /// <summary>
    /// Raises a Lua error on a mismatch instead of returning zero. tname must be the name given to
    /// luaL_newmetatable.
    /// </summary>
    public static IntPtr luaL_checkudata(IntPtr L, int ud, byte* tname) => p_luaL_checkudata(L, ud, tname);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> p_luaL_where = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_where");
    /// <summary>
    /// Pushes a "chunk:line: " prefix for the function at lvl, or an empty string when no line is
    /// known; 1 is the caller of the running function.
    /// </summary>
    public static void luaL_where(IntPtr L, int lvl) => p_luaL_where(L, lvl);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int, byte*> p_luaL_findtable = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_findtable");
    /// <summary>
    /// Follows a dotted path such as "a.b.c" and creates missing tables. Null means success, with
    /// the last table pushed; otherwise the result points at the part of fname that is not a table.
    /// </summary>
    public static byte* luaL_findtable(IntPtr L, int idx, byte* fname, int szhint) => p_luaL_findtable(L, idx, fname, szhint);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*, byte*, byte*> p_luaL_gsub = (delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*, byte*, byte*>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_gsub");
    /// <summary>
    /// Replaces plain text, not patterns. The result is also pushed, and the pointer is valid while
    /// that string stays referenced.
    /// </summary>
    public static byte* luaL_gsub(IntPtr L, byte* s, byte* p, byte* r) => p_luaL_gsub(L, s, p, r);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaReg*, void> p_luaL_register = (delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaReg*, void>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_register");
    /// <summary>
    /// The array ends with an entry whose name is null. A null libname registers into the table on
    /// top of the stack.
    /// </summary>
    public static void luaL_register(IntPtr L, byte* libname, LuaReg* l) => p_luaL_register(L, libname, l);

    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaReg*, int, void> p_luaL_openlib = (delegate* unmanaged[Cdecl]<IntPtr, byte*, LuaReg*, int, void>)NativeLoader.Symbol(NativeLoader.Lua, "luaL_openlib");
    /// <summary>
    /// Like luaL_register, but gives each function its own copy of the nup values on top of the
    /// stack and then pops them.
    /// </summary>
    public static void luaL_openlib(IntPtr L, byte* libname, LuaReg* l, int nup) => p_luaL_openlib(L, libname, l, nup);

}
