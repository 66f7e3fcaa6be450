/*
 * Mirrors the macro values of the Lua 5.1 C headers as compile-time constants, so each must equal
 * what the native library uses; LuaApi's helpers compare lua_type results and stack indices
 * against them.
 */
namespace Gearwick.Lua.Native;

/// <summary>The numeric constants of the Lua 5.1 C API.</summary>
public static class LuaConst
{
    // Pseudo-indices.
    public const int LUA_REGISTRYINDEX = -10000;
    /// <summary>
    /// Indices at or below LUA_REGISTRYINDEX pass through LuaApi.AbsIndex unchanged, while -1 with
    /// three slots in use becomes 3 - 1 + 1 = 3.
    /// </summary>
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;

    public const int LUA_MULTRET = -1;
    public const int LUA_MINSTACK = 20;

    // Value types.
    public const int LUA_TNONE = -1;
    /// <summary>
    /// LuaApi.lua_isnoneornil tests for type &lt;= 0, which relies on nil being 0 and LUA_TNONE
    /// being negative.
    /// </summary>
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    // Thread status and error codes.
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;
    public const int LUA_ERRFILE = 6;

    // Garbage-collector requests.
    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    /// <summary>
    /// Gives the remainder of the memory count: total bytes are LUA_GCCOUNT * 1024 plus this.
    /// </summary>
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;
    public const int LUA_GCSETPAUSE = 6;
    public const int LUA_GCSETSTEPMUL = 7;

    // Registry references.
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    // Debug hooks.
    public const int LUA_HOOKCALL = 0;
    public const int LUA_HOOKRET = 1;
    public const int LUA_HOOKLINE = 2;
    public const int LUA_HOOKCOUNT = 3;
    public const int LUA_HOOKTAILRET = 4;
    public const int LUA_MASKCALL = 1 << LUA_HOOKCALL;
    public const int LUA_MASKRET = 1 << LUA_HOOKRET;
    public const int LUA_MASKLINE = 1 << LUA_HOOKLINE;
    /// <summary>
    /// Masks are single bits joined with |, so call plus count is 1 + 8 = 9.
    /// </summary>
    public const int LUA_MASKCOUNT = 1 << LUA_HOOKCOUNT;

    /// <summary>
    /// Taken from the struct's buffer size so that the two can't drift apart.
    /// </summary>
    public const int LUA_IDSIZE = LuaDebug.IdSize;

    /// <summary>The pseudo-index of upvalue <paramref name="i"/> (1-based) of the running C function.</summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;
}
