using System.Diagnostics;
using System.Text;

namespace Gearwick.Engine;

/// <summary>
/// The engine log stream. Every print is delivered synchronously to each subscriber of
/// <see cref="MessageLogged"/> on the printing thread (any thread), before the print returns,
/// and by default also written to stdout (log) or stderr (warning, error, assert, exception; only an
/// exception with its stack trace there).
/// </summary>
public static class EngineLog
{
    static readonly StackTraceLogType[] StackTraceTypes =
    {
        StackTraceLogType.ScriptOnly, // Error
        StackTraceLogType.ScriptOnly, // Assert
        StackTraceLogType.ScriptOnly, // Warning
        StackTraceLogType.ScriptOnly, // Log
        StackTraceLogType.ScriptOnly, // Exception
    };

    /// <summary>Every printed message, delivered on the printing thread. A subscriber that throws does not stop the others.</summary>
    public static event LogHandler? MessageLogged;

    /// <summary>Write each message to stdout/stderr as well (default true).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static StackTraceLogType GetStackTraceType(LogType type) => StackTraceTypes[Index(type)];

    public static void SetStackTraceType(LogType type, StackTraceLogType mode) =>
        StackTraceTypes[Index(type)] = mode;

    public static void Log(object? message, EngineObject? context = null) => Print(LogType.Log, message, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Print(LogType.Warning, message, context);

    public static void LogError(object? message, EngineObject? context = null) => Print(LogType.Error, message, context);

    /// <summary>
    /// An error whose cause is the caller's input (a script asking for what is not there): the line
    /// alone, without the host's stack, which would only point at the host.
    /// </summary>
    public static void LogErrorWithoutTrace(object? message, EngineObject? context = null) =>
        Deliver(TextOf(message), "", LogType.Error, context);

    public static void LogAssertion(object? message, EngineObject? context = null) => Print(LogType.Assert, message, context);

    /// <summary>
    /// Prints an exception: the message is "Type: text", followed by the script's traceback when the
    /// exception (or one it wraps) comes from a script; the stack trace is the exception's own.
    /// </summary>
    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = exception.GetType().FullName + ": " + exception.Message;
        if (ScriptTraceOf(exception) is { Length: > 0 } script) message += "\n" + script;
        string trace = GetStackTraceType(LogType.Exception) == StackTraceLogType.None
            ? ""
            : ExceptionTrace(exception);
        Deliver(message, trace, LogType.Exception, context);
    }

    /// <summary>
    /// The script's own stack trace ("stack traceback:" and its lines) of an exception that comes from a
    /// script, null for any other; the host points it at its script runtime's errors. The log prints that
    /// trace with the message, since the managed stack of such an error only shows where the host called
    /// the script. Called on any thread.
    /// </summary>
    public static Func<Exception, string?> ScriptTraceReader { get; set; } = _ => null;

    static string? ScriptTraceOf(Exception? e)
    {
        var reader = ScriptTraceReader;
        for (; e is not null; e = e.InnerException)
            if (reader(e) is { } script) return script;
        return null;
    }

    /// <summary>Prints a message of any type; the stack trace follows the setting of that type.</summary>
    public static void Print(LogType type, object? message, EngineObject? context = null)
    {
        Deliver(TextOf(message), CallerTrace(GetStackTraceType(type)), type, context);
    }

    static string TextOf(object? message) => message switch
    {
        null => "Null",
        string s => s,
        _ => message.ToString() ?? "Null",
    };

    static void Deliver(string message, string stackTrace, LogType type, EngineObject? context)
    {
        if (ConsoleEnabled) WriteConsole(message, stackTrace, type, context);

        var handlers = MessageLogged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((LogHandler)d)(message, stackTrace, type); }
            catch (Exception e)
            {
                // A broken subscriber must not take the printing code down with it, and must not
                // feed back into the stream.
                try { Console.Error.WriteLine("log subscriber failed: " + e.Message); } catch { }
            }
        }
    }

    static void WriteConsole(string message, string stackTrace, LogType type, EngineObject? context)
    {
        try
        {
            var writer = type == LogType.Log ? Console.Out : Console.Error;
            string line = context is null ? message : message + " (" + context.Name + ")";
            // An error is one line here (its caller's frames reach the subscribers); an exception
            // keeps its own stack, which says where it was thrown.
            if (type == LogType.Exception && stackTrace.Length > 0)
                line += Environment.NewLine + stackTrace;
            writer.WriteLine(line);
        }
        catch
        {
            // A closed console is not the caller's problem.
        }
    }

    static string CallerTrace(StackTraceLogType mode)
    {
        if (mode == StackTraceLogType.None) return "";
        var trace = new StackTrace(1, mode == StackTraceLogType.Full);
        var sb = new StringBuilder();
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method == null) continue;
            if (method.DeclaringType == typeof(EngineLog)) continue;
            sb.Append(method.DeclaringType?.FullName ?? "?").Append(':').Append(method.Name);
            string? file = frame.GetFileName();
            if (file != null) sb.Append(" (at ").Append(file).Append(':').Append(frame.GetFileLineNumber()).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static string ExceptionTrace(Exception exception)
    {
        var sb = new StringBuilder(exception.StackTrace ?? "");
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            sb.Append("\nInner exception ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message);
            if (inner.StackTrace != null) sb.Append('\n').Append(inner.StackTrace);
        }
        return sb.ToString();
    }

    static int Index(LogType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)StackTraceTypes.Length) throw new ArgumentOutOfRangeException(nameof(type));
        return i;
    }
}
