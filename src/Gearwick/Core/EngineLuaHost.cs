using System.Runtime.CompilerServices;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Points the Lua runtime at the engine: its log lines go to the engine log, a collected Lua reference
/// is released on the main thread, destroyed engine objects reach Lua as nil, the engine's value types
/// convert to the runtime's tables, and the engine log prints a Lua error's traceback. Runs when this
/// library loads, before any of its code; calling it again changes nothing.
/// </summary>
public static class EngineLuaHost
{
#pragma warning disable CA2255 // the host library is where the runtime learns about the engine, before any state is made
    [ModuleInitializer]
#pragma warning restore CA2255
    public static void Install()
    {
        LuaLog.Sink = EngineSink;
        LuaHost.Post = MainThread.Post;
        // A lambda, not a static method: its delegate calls without the static-method thunk, on every push and member call.
        LuaHost.IsDestroyed = obj => obj is EngineObject { IsAlive: false };
        EngineLuaValues.Register();
        EngineLog.ScriptTraceReader = ScriptTrace;
    }

    public static readonly Action<LuaLogLevel, string> EngineSink = (level, text) =>
    {
        switch (level)
        {
            case LuaLogLevel.Error: EngineLog.LogError(text); break;
            case LuaLogLevel.Warning: EngineLog.LogWarning(text); break;
            default: EngineLog.Log(text); break;
        }
    };

    static string? ScriptTrace(Exception e) => (e as LuaException)?.LuaTraceback;
}
