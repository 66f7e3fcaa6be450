/*
 * Mirrors the C lua_Debug record in field order and size, because Lua writes straight into it; the
 * properties decode its C strings anew on each read.
 */
using System.Runtime.InteropServices;

namespace Gearwick.Lua.Native;

/// <summary>The activation record filled by lua_getstack and lua_getinfo.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct LuaDebug
{
    public const int IdSize = 60;

    public int @event;
    public byte* name;
    public byte* namewhat;
    public byte* what;
    public byte* source;
    public int currentline;
    public int nups;
    public int linedefined;
    public int lastlinedefined;
    public fixed byte short_src[IdSize];
    /// <summary>
    /// Private to Lua, but part of the native size.
    /// </summary>
    int i_ci;

    public readonly string? Name => LuaApi.FromUtf8(name);
    public readonly string? NameWhat => LuaApi.FromUtf8(namewhat);
    public readonly string? What => LuaApi.FromUtf8(what);
    public readonly string? Source => LuaApi.FromUtf8(source);

    public string ShortSource
    {
        // Pins the inline buffer while it is read up to its zero byte.
        get { fixed (byte* p = short_src) return LuaApi.FromUtf8(p) ?? ""; }
    }
}
