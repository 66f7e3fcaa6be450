using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Publishes the Lua-bound component, the timers and the scheduler into a Lua state; the start chain
/// calls it with the game state's type registry.
/// </summary>
public static class ScriptComponentBindings
{
    public static void RegisterComponents(LuaTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        Bind(types, typeof(LuaBehaviour), "LuaBehaviour");
        Bind(types, typeof(LuaBehaviour.MethodType), "LuaBehaviour.MethodType");
        Bind(types, typeof(LuaTimer), "LuaTimer");
        Bind(types, typeof(SchedulerManager), "SchedulerManager");
    }

    static void Bind(LuaTypeRegistry types, Type type, string luaName)
    {
        try { types.Register(type, luaName); }
        catch (Exception e)
        {
            // One class that cannot be bound must not end the start.
            EngineLog.LogError("cannot bind " + type.FullName + " into Lua: " + e.Message);
        }
    }
}
