using System.Globalization;
using System.Text;
using Gearwick.Engine;

/// <summary>
/// The host's logger. Every line has a module name and a level; it goes to the engine console and,
/// through the framework library, to the app's log file. It also hooks the engine's log stream so that
/// lines printed by the engine or by code that bypasses the logger reach the file too.
/// </summary>
public static class GameLog
{
    public const int LEVEL_INFO = 0;
    public const int LEVEL_WARNING = 1;
    public const int LEVEL_ERROR = 2;
    public const int LEVEL_EXCEPTION = 3;

    /// <summary>The module under which the engine's own messages are filed.</summary>
    public const string EngineModule = "Engine";

    const int LogBytesSize = 61440;
    const int ModelNameBytesSize = 1024;

    static readonly string[] LevelNames = { "Info", "Warning", "Error", "Exception" };

    public static bool LOG_FILE = true;
    public static bool LOG_CONSOLE = true;
    public static int LOG_LEVEL = 1;

    static readonly byte[] logBytes = new byte[LogBytesSize];
    static readonly byte[] modelNameBytes = new byte[ModelNameBytesSize];

    /// <summary>Serialises the two conversion buffers and the call into the file writer.</summary>
    static readonly object Sync = new();

    /// <summary>
    /// The line this thread is printing to the console right now. The engine hands each printed line
    /// to <see cref="HandleLog"/> at once on the printing thread, so the hook recognises our own line
    /// here and leaves it to <see cref="WriteFile"/>. Kept per thread (not a shared set of hashes) so a
    /// line another thread prints at the same moment, or one that merely shares a hash, is never skipped,
    /// and two threads printing the same text never remove each other's mark.
    /// </summary>
    [ThreadStatic] static string? printingLine;

    static bool hooked;

    public static void InitGameLog()
    {
        try { Directory.CreateDirectory(TW.NativeLog.LOGPATH); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("GameLog: could not create the log folder: " + e.Message);
        }
        lock (Sync)
        {
            // Subscribing twice would file every engine line twice.
            EngineLog.MessageLogged -= HandleLog;
            EngineLog.MessageLogged += HandleLog;
            hooked = true;
        }
        EngineLog.SetStackTraceType(LogType.Warning, StackTraceLogType.None);
        EngineLog.SetStackTraceType(LogType.Log, StackTraceLogType.None);
    }

    public static void Destroy()
    {
        lock (Sync)
        {
            if (hooked) EngineLog.MessageLogged -= HandleLog;
            hooked = false;
        }
        printingLine = null;
    }

    public static void InitDebugConsole(EngineObject? template)
    {
    }

    public static void Info(string module, string text)
    {
        Log(LEVEL_INFO, module, text);
        WriteFile(LEVEL_INFO, module, text);
    }

    public static void Warning(string module, string text) => Warning(module, text, null);

    public static void Warning(string module, string text, EngineObject? context)
    {
        Log(LEVEL_WARNING, module, text, context);
        WriteFile(LEVEL_WARNING, module, text);
    }

    public static void Error(string module, string text) => Error(module, text, null);

    public static void Error(string module, string text, EngineObject? context)
    {
        Log(LEVEL_ERROR, module, text, context);
        WriteFile(LEVEL_ERROR, module, text);
    }

    public static void Exception(string module, Exception exception)
    {
        string text = exception.Message + "\n" + exception.StackTrace;
        Log(LEVEL_EXCEPTION, module, text);
        WriteFile(LEVEL_EXCEPTION, module, text);
    }

    // Byte forms for Lua: the bytes are UTF-8 as Lua holds them and reach the file unchanged.
    public static void Info(byte[] module, int moduleLength, byte[] text, int textLength) =>
        LogBytes(LEVEL_INFO, Slice(module, moduleLength), Slice(text, textLength));

    public static void Warning(byte[] module, int moduleLength, byte[] text, int textLength) =>
        LogBytes(LEVEL_WARNING, Slice(module, moduleLength), Slice(text, textLength));

    public static void Error(byte[] module, int moduleLength, byte[] text, int textLength) =>
        LogBytes(LEVEL_ERROR, Slice(module, moduleLength), Slice(text, textLength));

    /// <summary>The byte form behind the Lua entry points; the file gets the bytes without re-encoding.</summary>
    internal static void LogBytes(int level, ReadOnlySpan<byte> module, ReadOnlySpan<byte> text)
    {
        if (level < LOG_LEVEL) return;
        Log(level, Encoding.UTF8.GetString(module), Encoding.UTF8.GetString(text));
        if (!LOG_FILE) return;
        lock (Sync) TW.NativeLog.LogWrite(level, module, text);
    }

    /// <summary>Prints the line "[module][Level] text" to the engine console (no file).</summary>
    public static void Log(int level, string module, string text, EngineObject? context = null)
    {
        if (level < LOG_LEVEL) return;
        if ((uint)level > LEVEL_EXCEPTION)
        {
            EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "GameLog 传入了错误的Level级别 {0}", level));
            return;
        }
        if (!LOG_CONSOLE && level != LEVEL_EXCEPTION) return;

        string line = "[" + module + "][" + LevelNames[level] + "] " + text;
        string? outer = printingLine;
        printingLine = line;
        try
        {
            switch (level)
            {
                case LEVEL_INFO: EngineLog.Log(line, context); break;
                case LEVEL_WARNING: EngineLog.LogWarning(line, context); break;
                default: EngineLog.LogError(line, context); break;
            }
        }
        finally
        {
            printingLine = outer;
        }
    }

    /// <summary>Writes the line to the log file only; a text longer than the buffer is cut short.</summary>
    public static void WriteFile(int level, string module, string text)
    {
        if (!LOG_FILE || level < LOG_LEVEL) return;
        lock (Sync)
        {
            int moduleLength = ExtensionTable.UnicodeToUTF8(module, modelNameBytes);
            int textLength = ExtensionTable.UnicodeToUTF8(text, logBytes);
            TW.NativeLog.LogWrite(level, modelNameBytes, moduleLength, logBytes, textLength);
        }
    }

    public static string GenString(byte[] bytes, int length) => Encoding.UTF8.GetString(Slice(bytes, length));

    /// <summary>The hook on the engine's log stream; runs on whatever thread printed.</summary>
    public static void HandleLog(string message, string stackTrace, LogType type)
    {
        if (printingLine is not null && string.Equals(message, printingLine, StringComparison.Ordinal)) return;

        int level;
        string text = message;
        switch (type)
        {
            case LogType.Error: level = LEVEL_ERROR; break;
            case LogType.Assert: level = LEVEL_INFO; break;
            case LogType.Log: level = LEVEL_INFO; break;
            case LogType.Warning: level = LEVEL_WARNING; break;
            case LogType.Exception:
                level = LEVEL_EXCEPTION;
                text = message + "\n" + stackTrace;
                break;
            default: return;
        }
        WriteFile(level, EngineModule, text);
    }

    /// <summary>The text of a Lua profiling line: "[" local date and time "." seconds "." milliseconds "]" text.</summary>
    internal static string ProfileLine(DateTime now, string text) =>
        "[" + now.ToString(CultureInfo.InvariantCulture) + "." + now.Second.ToString(CultureInfo.InvariantCulture)
        + "." + now.Millisecond.ToString(CultureInfo.InvariantCulture) + "]" + text;

    static ReadOnlySpan<byte> Slice(byte[] bytes, int length) => bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length));
}
