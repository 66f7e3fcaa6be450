using Gearwick.Engine;

namespace Gearwick.Lua;

public enum LuaLogLevel { Info, Warning, Error }

/// <summary>
/// Where the runtime reports missing functions and Lua errors: the engine's log stream unless the
/// host (or a test) points <see cref="Sink"/> elsewhere.
/// </summary>
public static class LuaLog
{
    public static readonly Action<LuaLogLevel, string> EngineSink = (level, text) =>
    {
        switch (level)
        {
            case LuaLogLevel.Error: EngineLog.LogError(text); break;
            case LuaLogLevel.Warning: EngineLog.LogWarning(text); break;
            default: EngineLog.Log(text); break;
        }
    };

    public static Action<LuaLogLevel, string> Sink { get; set; } = EngineSink;

    public static void Info(string text) => Write(LuaLogLevel.Info, text);
    public static void Warning(string text) => Write(LuaLogLevel.Warning, text);
    public static void Error(string text) => Write(LuaLogLevel.Error, text);

    static void Write(LuaLogLevel level, string text)
    {
        try { Sink(level, text); }
        catch { /* a failing sink must not take the caller down */ }
    }
}
