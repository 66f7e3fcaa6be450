namespace Gearwick.Lua;

/// <summary>Lua coroutines whose waits run as engine tasks of a driving component.</summary>
public static class LuaCoroutines
{
    internal static void Install(LuaState state) { }
}
