using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Native;

/// <summary>
/// The C API's macros and the string helpers managed code needs around the raw entry points.
/// None of these raise a Lua error (apart from out-of-memory inside Lua itself), so they are safe
/// inside a C function called from Lua. Field and global access here is raw or plain-table access;
/// use <c>lua_gettable</c>/<c>lua_getfield</c> on values with metatables only outside callbacks.
/// </summary>
public static unsafe partial class LuaApi
{
    // Macros of lua.h.
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static void lua_pushcfunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> f) => lua_pushcclosure(L, f, 0);
    public static bool lua_isfunction(IntPtr L, int n) => lua_type(L, n) == LUA_TFUNCTION;
    public static bool lua_istable(IntPtr L, int n) => lua_type(L, n) == LUA_TTABLE;
    public static bool lua_islightuserdata(IntPtr L, int n) => lua_type(L, n) == LUA_TLIGHTUSERDATA;
    public static bool lua_isnil(IntPtr L, int n) => lua_type(L, n) == LUA_TNIL;
    public static bool lua_isboolean(IntPtr L, int n) => lua_type(L, n) == LUA_TBOOLEAN;
    public static bool lua_isthread(IntPtr L, int n) => lua_type(L, n) == LUA_TTHREAD;
    public static bool lua_isnone(IntPtr L, int n) => lua_type(L, n) == LUA_TNONE;
    public static bool lua_isnoneornil(IntPtr L, int n) => lua_type(L, n) <= 0;
    public static void lua_pushboolean(IntPtr L, bool b) => lua_pushboolean(L, b ? 1 : 0);

    /// <summary>Converts a zero-terminated UTF-8 string owned by Lua; null stays null.</summary>
    public static string? FromUtf8(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);

    /// <summary>Runs <paramref name="use"/> with a zero-terminated UTF-8 copy of <paramref name="s"/> (on the stack when short).</summary>
    internal static T WithUtf8<T>(string s, delegate*<IntPtr, int, byte*, T> use, IntPtr L, int idx)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            buf[n] = 0;
            return use(L, idx, buf);
        }
        var heap = new byte[max];
        fixed (byte* p = heap)
        {
            int n = Encoding.UTF8.GetBytes(s, heap);
            heap[n] = 0;
            return use(L, idx, p);
        }
    }

    /// <summary>Pushes a .NET string as UTF-8; null pushes nil.</summary>
    public static void PushString(IntPtr L, string? s)
    {
        if (s is null) { lua_pushnil(L); return; }
        if (s.Length == 0) { byte z = 0; lua_pushlstring(L, &z, 0); return; }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 1024)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Pushes raw bytes as a Lua string (zero bytes kept).</summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        byte z = 0;
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? &z : p, (nuint)bytes.Length);
    }

    /// <summary>
    /// The string at <paramref name="idx"/> as UTF-8 text, without converting the stack slot:
    /// numbers are formatted on a copy so that a key being walked by lua_next stays a number.
    /// Null when the value is neither a string nor a number.
    /// </summary>
    public static string? ToStringUtf8(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING)
        {
            nuint len;
            byte* s = lua_tolstring(L, idx, &len);
            return DecodeUtf8(s, (int)len);
        }
        if (t == LUA_TNUMBER)
        {
            lua_pushvalue(L, idx);
            nuint len;
            byte* s = lua_tolstring(L, -1, &len);
            var text = DecodeUtf8(s, (int)len);
            lua_pop(L, 1);
            return text;
        }
        return null;
    }

    /// <summary>
    /// UTF-8 bytes as a .NET string. Most script strings are ASCII: those are widened straight into
    /// the new string in one pass; any other text is decoded again as UTF-8 (invalid bytes become U+FFFD).
    /// </summary>
    public static string DecodeUtf8(byte* s, int length)
    {
        if (length == 0) return "";
        bool ascii = true;
        var text = string.Create(length, ((IntPtr)s, (IntPtr)(&ascii)), static (chars, source) =>
        {
            var bytes = new ReadOnlySpan<byte>((byte*)source.Item1, chars.Length);
            if (Ascii.ToUtf16(bytes, chars, out _) != System.Buffers.OperationStatus.Done) *(bool*)source.Item2 = false;
        });
        return ascii ? text : Encoding.UTF8.GetString(s, length);
    }

    /// <summary>The bytes of the string at <paramref name="idx"/> (zero bytes kept), or null when it is not a string.</summary>
    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        var span = ToByteSpan(L, idx, out bool ok);
        return ok ? span.ToArray() : null;
    }

    /// <summary>
    /// A view of the bytes of the string at <paramref name="idx"/>; valid while the string stays on the stack.
    /// <paramref name="isString"/> is false (and the span empty) for anything but a string.
    /// </summary>
    public static ReadOnlySpan<byte> ToByteSpan(IntPtr L, int idx, out bool isString)
    {
        isString = lua_type(L, idx) == LUA_TSTRING;
        if (!isString) return default;
        nuint len;
        byte* s = lua_tolstring(L, idx, &len);
        return new ReadOnlySpan<byte>(s, (int)len);
    }

    public static string TypeName(IntPtr L, int type) => FromUtf8(lua_typename(L, type)) ?? "no value";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void GetFieldRaw(IntPtr L, int idx, byte* k) => lua_getfield(L, idx, k);

    /// <summary>lua_getfield with a .NET name. Runs __index metamethods: outside callbacks, or on plain tables.</summary>
    public static void lua_getfield(IntPtr L, int idx, string k) => WithUtf8(k, &GetFieldThunk, L, idx);

    /// <summary>lua_setfield with a .NET name. Runs __newindex metamethods: outside callbacks, or on plain tables.</summary>
    public static void lua_setfield(IntPtr L, int idx, string k) => WithUtf8(k, &SetFieldThunk, L, idx);

    static int GetFieldThunk(IntPtr L, int idx, byte* k) { lua_getfield(L, idx, k); return 0; }
    static int SetFieldThunk(IntPtr L, int idx, byte* k) { lua_setfield(L, idx, k); return 0; }

    /// <summary>Reads a field of a table without metamethods: pushes t[k].</summary>
    public static void RawGetField(IntPtr L, int idx, string k)
    {
        idx = AbsIndex(L, idx);
        PushString(L, k);
        lua_rawget(L, idx);
    }

    /// <summary>Sets t[k] = value on top of the stack, without metamethods; pops the value.</summary>
    public static void RawSetField(IntPtr L, int idx, string k)
    {
        idx = AbsIndex(L, idx);
        PushString(L, k);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    public static void lua_getglobal(IntPtr L, string name) => RawGetField(L, LUA_GLOBALSINDEX, name);
    public static void lua_setglobal(IntPtr L, string name) => RawSetField(L, LUA_GLOBALSINDEX, name);

    /// <summary>Turns a relative stack index into an absolute one (pseudo-indices stay as they are).</summary>
    public static int AbsIndex(IntPtr L, int idx) =>
        idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    /// <summary>Sets t[name] = C function on the table at <paramref name="tableIndex"/> (raw, never raises).</summary>
    public static void SetFunction(IntPtr L, int tableIndex, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        tableIndex = AbsIndex(L, tableIndex);
        lua_pushcclosure(L, fn, 0);
        RawSetField(L, tableIndex, name);
    }

    /// <summary>Pushes a new table holding the given C functions by name.</summary>
    public static void NewLibrary(IntPtr L, ReadOnlySpan<(string Name, IntPtr Function)> functions)
    {
        lua_createtable(L, 0, functions.Length);
        foreach (var (name, fn) in functions)
            SetFunction(L, -1, name, (delegate* unmanaged[Cdecl]<IntPtr, int>)fn);
    }

    /// <summary>Loads a chunk from bytes; the chunk name is how Lua names it in messages.</summary>
    public static int LoadBuffer(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        byte z = 0;
        fixed (byte* p = code)
            return WithUtf8Chunk(chunkName, p == null ? &z : p, (nuint)code.Length, L);
    }

    static int WithUtf8Chunk(string chunkName, byte* code, nuint len, IntPtr L)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* n = name) return luaL_loadbuffer(L, code, len, n);
    }

    /// <summary>Creates (or finds) the metatable registered under <paramref name="name"/>; 1 when new. Leaves it on the stack.</summary>
    public static int NewMetatable(IntPtr L, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* n = bytes) return luaL_newmetatable(L, n);
    }
}
