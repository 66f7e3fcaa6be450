namespace Gearwick.Lua;

public enum LuaLogLevel { Info, Warning, Error }

/// <summary>
/// Where the runtime reports missing functions and Lua errors: the standard error stream unless the
/// host (or a test) points <see cref="Sink"/> elsewhere (the game host sends them to its log).
/// </summary>
public static class LuaLog
{
    public static readonly Action<LuaLogLevel, string> ConsoleSink = (level, text) =>
        Console.Error.WriteLine(level == LuaLogLevel.Info ? text : level + ": " + text);

    public static Action<LuaLogLevel, string> Sink { get; set; } = ConsoleSink;

    public static void Info(string text) => Write(LuaLogLevel.Info, text);
    public static void Warning(string text) => Write(LuaLogLevel.Warning, text);
    public static void Error(string text) => Write(LuaLogLevel.Error, text);

    static void Write(LuaLogLevel level, string text)
    {
        try { Sink(level, text); }
        catch { /* a failing sink must not take the caller down */ }
    }
}
