using System.Collections;
using System.Numerics;
using System.Reflection;
using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Reading arguments from the Lua stack as a given host type and pushing results. Compiled bindings
/// call these directly, so primitive arguments never box. A value of the wrong kind throws; the
/// callback entry turns that into a Lua error at the caller.
/// </summary>
public static unsafe class LuaMarshal
{
    /// <summary>An optional argument counts as given when it is present and not nil.</summary>
    public static bool IsGiven(IntPtr L, int idx, int argc) => idx <= argc && lua_type(L, idx) != LUA_TNIL;

    static LuaArgumentException Bad(IntPtr L, int idx, string expected) => LuaArgumentException.At(L, idx, expected);

    public static double ReadDouble(LuaState s, IntPtr L, int idx)
    {
        double d = lua_tonumber(L, idx);
        if (d == 0 && lua_type(L, idx) != LUA_TNUMBER) throw Bad(L, idx, "number");
        return d;
    }

    public static float ReadSingle(LuaState s, IntPtr L, int idx) => (float)ReadDouble(s, L, idx);
    public static int ReadInt32(LuaState s, IntPtr L, int idx) => (int)ReadDouble(s, L, idx);
    public static uint ReadUInt32(LuaState s, IntPtr L, int idx) => (uint)ReadDouble(s, L, idx);
    public static long ReadInt64(LuaState s, IntPtr L, int idx) => (long)ReadDouble(s, L, idx);
    public static ulong ReadUInt64(LuaState s, IntPtr L, int idx) => (ulong)ReadDouble(s, L, idx);
    public static short ReadInt16(LuaState s, IntPtr L, int idx) => (short)ReadDouble(s, L, idx);
    public static ushort ReadUInt16(LuaState s, IntPtr L, int idx) => (ushort)ReadDouble(s, L, idx);
    public static byte ReadByte(LuaState s, IntPtr L, int idx) => (byte)ReadDouble(s, L, idx);
    public static sbyte ReadSByte(LuaState s, IntPtr L, int idx) => (sbyte)ReadDouble(s, L, idx);
    public static decimal ReadDecimal(LuaState s, IntPtr L, int idx) => (decimal)ReadDouble(s, L, idx);

    /// <summary>A boolean, or nil (false); any other value is an argument error, as a string "yes" is no truth value.</summary>
    public static bool ReadBoolean(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        if (t <= LUA_TNIL) return false;
        throw Bad(L, idx, "boolean");
    }

    public static string? ReadString(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TSTRING)
        {
            byte* bytes = HotApi.StringBytes(L, idx, out int length);
            return s.Strings.Get(bytes, length);
        }
        if (t == LUA_TNUMBER) return ToStringUtf8(L, idx);
        throw Bad(L, idx, "string");
    }

    public static char ReadChar(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TNUMBER) return (char)(int)lua_tonumber(L, idx);
        var text = ReadString(s, L, idx);
        return string.IsNullOrEmpty(text) ? '\0' : text[0];
    }

    public static byte[]? ReadBytes(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TSTRING) return ToBytes(L, idx);
        if (t == LUA_TTABLE) return ReadArray<byte>(s, L, idx);
        throw Bad(L, idx, "string");
    }

    public static Vector2 ReadVector2(LuaState s, IntPtr L, int idx) => ValueTypes.ReadVector2(L, idx);
    public static Vector3 ReadVector3(LuaState s, IntPtr L, int idx) => ValueTypes.ReadVector3(L, idx);
    public static Vector4 ReadVector4(LuaState s, IntPtr L, int idx) => ValueTypes.ReadVector4(L, idx);
    public static Quaternion ReadQuaternion(LuaState s, IntPtr L, int idx) => ValueTypes.ReadQuaternion(L, idx);

    public static LuaFunction? ReadFunction(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TFUNCTION) throw Bad(L, idx, "function");
        return (LuaFunction)s.ToObject(L, idx)!;
    }

    public static LuaTable? ReadTable(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TTABLE) throw Bad(L, idx, "table");
        lua_pushvalue(L, idx);
        return new LuaTable(s, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    public static object? ReadObject(LuaState s, IntPtr L, int idx) => s.ToObject(L, idx);

    /// <summary>
    /// A raw pointer (a state or a native handle) comes only as a non-null light userdata: nil, numbers
    /// and the null light userdata (cjson.null) never reach native code as a pointer.
    /// </summary>
    public static IntPtr ReadPointer(LuaState s, IntPtr L, int idx)
    {
        var p = lua_type(L, idx) == LUA_TLIGHTUSERDATA ? lua_touserdata(L, idx) : IntPtr.Zero;
        if (p == IntPtr.Zero) throw Bad(L, idx, "light userdata");
        return p;
    }

    /// <summary>Any other type: a host object of that type, a Lua table for lists, arrays and dictionaries, a Lua function for delegates.</summary>
    public static T? ReadAs<T>(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return default;
        if (t == LUA_TUSERDATA)
        {
            var obj = s.Translator.FromUserdata(L, idx);
            if (obj is T typed) return typed;
            if (obj is null) return default;
            throw new LuaArgumentException(idx, typeof(T).Name, obj.GetType().Name);
        }
        if (t == LUA_TFUNCTION && typeof(Delegate).IsAssignableFrom(typeof(T)))
            return (T)(object)DelegateFactory.Create(s, (LuaFunction)s.ToObject(L, idx)!, typeof(T));
        if (t == LUA_TTABLE)
        {
            var converted = CollectionConverter.FromTable(s, L, idx, typeof(T));
            if (converted is T typed) return typed;
        }
        var value = s.ToObject(L, idx);
        if (value is T same) return same;
        throw Bad(L, idx, typeof(T).Name);
    }

    public static T ReadEnum<T>(LuaState s, IntPtr L, int idx) where T : struct, Enum
    {
        if (lua_type(L, idx) == LUA_TSTRING && Enum.TryParse<T>(ToStringUtf8(L, idx), out var named)) return named;
        if (lua_type(L, idx) == LUA_TUSERDATA && s.Translator.FromUserdata(L, idx) is T boxed) return boxed;
        long v = (long)ReadDouble(s, L, idx);
        return (T)Enum.ToObject(typeof(T), v);
    }

    public static T? ReadNullable<T>(LuaState s, IntPtr L, int idx) where T : struct =>
        lua_type(L, idx) <= LUA_TNIL ? null : (T)Read(s, L, idx, typeof(T))!;

    /// <summary>Slow general read by type (used for params arrays, collections and results of delegates).</summary>
    public static object? Read(LuaState s, IntPtr L, int idx, Type type)
    {
        if (type == typeof(object)) return s.ToObject(L, idx);
        return Conversions.BoxedReader(type)(s, L, idx);
    }

    public static T[] ReadArray<T>(LuaState s, IntPtr L, int idx) => (T[])CollectionConverter.FromTable(s, L, idx, typeof(T[]))!;

    // Results.
    public static void PushDouble(LuaState s, IntPtr L, double v) => lua_pushnumber(L, v);
    public static void PushBoolean(LuaState s, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void PushString(LuaState s, IntPtr L, string? v) => LuaApi.PushString(L, v);
    public static void PushChar(LuaState s, IntPtr L, char v) => LuaApi.PushString(L, v.ToString());

    public static void PushBytes(LuaState s, IntPtr L, byte[]? v)
    {
        if (v is null) lua_pushnil(L);
        else LuaApi.PushBytes(L, v);
    }

    public static void PushVector2(LuaState s, IntPtr L, Vector2 v) => ValueTypes.Push(L, v);
    public static void PushVector3(LuaState s, IntPtr L, Vector3 v) => ValueTypes.Push(L, v);
    public static void PushVector4(LuaState s, IntPtr L, Vector4 v) => ValueTypes.Push(L, v);
    public static void PushQuaternion(LuaState s, IntPtr L, Quaternion v) => ValueTypes.Push(L, v);
    public static void PushObject(LuaState s, IntPtr L, object? v) => s.Push(L, v);

    /// <summary>A result whose declared type can only hold host objects: straight to the translator.</summary>
    public static void PushUserdata(LuaState s, IntPtr L, object? v) => s.Translator.Push(L, v);
}
