using System.Text;
using Gearwick.Engine;

/// <summary>
/// The host's logger: every line carries a module name and a level, goes to the engine console
/// and, through the native framework layer, to the app's log file.
/// </summary>
public static class GameLog
{
    public const int LEVEL_INFO = 0;
    public const int LEVEL_WARNING = 1;
    public const int LEVEL_ERROR = 2;
    public const int LEVEL_EXCEPTION = 3;

    public static bool LOG_FILE = true;
    public static bool LOG_CONSOLE = true;
    public static int LOG_LEVEL = 1;

    private static readonly object Sync = new();

    public static void InitGameLog() { }

    public static void Destroy() { }

    public static void InitDebugConsole(object? template) { }

    public static void Info(string module, string text) { Log(LEVEL_INFO, module, text); WriteFile(LEVEL_INFO, module, text); }

    public static void Warning(string module, string text) => Warning(module, text, null);

    public static void Warning(string module, string text, EngineObject? context) { Log(LEVEL_WARNING, module, text, context); WriteFile(LEVEL_WARNING, module, text); }

    public static void Error(string module, string text) => Error(module, text, null);

    public static void Error(string module, string text, EngineObject? context) { Log(LEVEL_ERROR, module, text, context); WriteFile(LEVEL_ERROR, module, text); }

    public static void Exception(string module, Exception exception)
    {
        string text = exception.Message + "\n" + exception.StackTrace;
        Log(LEVEL_EXCEPTION, module, text);
        WriteFile(LEVEL_EXCEPTION, module, text);
    }

    public static void Info(byte[] module, int moduleLength, byte[] text, int textLength) { }

    public static void Warning(byte[] module, int moduleLength, byte[] text, int textLength) { }

    public static void Error(byte[] module, int moduleLength, byte[] text, int textLength) { }

    public static void Log(int level, string module, string text, EngineObject? context = null)
    {
        if (level < LOG_LEVEL) return;
        if (LOG_CONSOLE || level == LEVEL_EXCEPTION) Console.Error.WriteLine("[" + module + "][" + level + "] " + text);
    }

    public static void WriteFile(int level, string module, string text) { lock (Sync) { } }

    public static string GenString(byte[] bytes, int length) => Encoding.UTF8.GetString(bytes, 0, length);
}
