using System.Reflection;
using Gearwick.Engine;

/// <summary>
/// Reports a start-up step to the attribution event helper of the Lua helper class, when the host has
/// one (it is looked up by name once, so the resource system does not depend on the script layer).
/// </summary>
internal static class StartupEvents
{
    static MethodInfo? s_logEvent;
    static bool s_looked;

    public static void Log(string eventName, string value)
    {
        if (!s_looked)
        {
            s_looked = true;
            s_logEvent = typeof(StartupEvents).Assembly.GetType("LuaHelper")?
                .GetMethod("LogAFEvent", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string), typeof(string) });
        }
        if (s_logEvent == null) return;
        try
        {
            s_logEvent.Invoke(null, new object?[] { eventName, value });
        }
        catch (TargetInvocationException e)
        {
            EngineLog.LogError("LogAFEvent " + eventName + " failed: " + e.InnerException?.Message);
        }
    }
}
