namespace Gearwick.Engine;

/// <summary>Kind of a message on the engine log stream, in the engine's usual numbering.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>How much stack trace a log event of one type carries.</summary>
public enum StackTraceLogType
{
    /// <summary>No stack trace (an empty text).</summary>
    None = 0,
    /// <summary>The caller's frames, without file and line information.</summary>
    ScriptOnly = 1,
    /// <summary>The caller's frames with file and line information where symbols allow.</summary>
    Full = 2,
}

/// <summary>A subscriber of the log stream. Runs on the thread that printed, before the print returns.</summary>
public delegate void LogHandler(string message, string stackTrace, LogType type);
