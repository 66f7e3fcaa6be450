using System.Globalization;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>Small pushes shared by the encoder, the decoder and the module functions.</summary>
internal static unsafe class PbLua
{
    public static void PushName(IntPtr L, PbField field)
    {
        fixed (byte* p = field.NameUtf8) lua_pushlstring(L, p, (nuint)field.NameUtf8.Length);
    }

    /// <summary>Pushes a default as built by <see cref="PbDefaults"/>: double, bool or byte[]; nil otherwise.</summary>
    public static void PushDefault(IntPtr L, object? value)
    {
        switch (value)
        {
            case double d: lua_pushnumber(L, d); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case byte[] bytes: PushBytes(L, bytes); break;
            default: lua_pushnil(L); break;
        }
    }

    public static void PushSigned(IntPtr L, long v)
    {
        if (v is >= -Int64Values.MaxExact and <= Int64Values.MaxExact) { lua_pushnumber(L, v); return; }
        Span<byte> text = stackalloc byte[24];
        v.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        PushBytes(L, text[..n]);
    }

    public static void PushUnsigned(IntPtr L, ulong v)
    {
        if (v <= Int64Values.MaxExact) { lua_pushnumber(L, v); return; }
        Span<byte> text = stackalloc byte[24];
        v.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        PushBytes(L, text[..n]);
    }

    public static string TypeNameAt(IntPtr L, int idx) => TypeName(L, lua_type(L, idx));
}
