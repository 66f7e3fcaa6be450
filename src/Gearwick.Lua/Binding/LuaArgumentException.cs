using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Lua;

/// <summary>
/// A Lua argument that a bound member cannot take. The readers throw it with the stack index; the
/// bound member that called them names itself and the argument's position in the message Lua sees,
/// in Lua's own form: "bad argument #2 to 'Send' (string expected, got table)". Main thread only.
/// </summary>
public sealed class LuaArgumentException(int index, string expected, string got)
    : ArgumentException($"bad argument #{index} ({expected} expected, got {got})")
{
    /// <summary>The argument's index on the Lua stack (the object of a method call is 1).</summary>
    public int Index { get; } = index;
    public string Expected { get; } = expected;
    public string Got { get; } = got;

    /// <summary>What Lua calls the value at idx: its type name, or "no value" past the arguments.</summary>
    public static string Describe(IntPtr L, int idx) => lua_gettop(L) < idx ? "no value" : TypeName(L, lua_type(L, idx));

    public static LuaArgumentException At(IntPtr L, int idx, string expected) => new(idx, expected, Describe(L, idx));

    /// <summary>The message naming the member, with <paramref name="position"/> counted as Lua counts it.</summary>
    public string MessageFor(string member, int position) => $"bad argument #{position} to '{member}' ({Expected} expected, got {Got})";
}
