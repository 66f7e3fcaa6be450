namespace Gearwick.Lua;

public enum LuaLogLevel { Info, Warning, Error }

/// <summary>
/// Where the runtime reports missing functions and Lua errors. The host points <see cref="Sink"/>
/// at its log stream; until then lines go to standard error.
/// </summary>
public static class LuaLog
{
    public static Action<LuaLogLevel, string> Sink { get; set; } = (level, text) => Console.Error.WriteLine($"[Lua][{level}] {text}");

    public static void Warning(string text) => Write(LuaLogLevel.Warning, text);
    public static void Error(string text) => Write(LuaLogLevel.Error, text);

    static void Write(LuaLogLevel level, string text)
    {
        try { Sink(level, text); }
        catch { /* a failing sink must not take the caller down */ }
    }
}
