namespace Gearwick.Engine;

/// <summary>
/// Where exceptions thrown by moments, tasks and listeners go. They land on the engine log stream
/// at exception level; tests or tools may replace <see cref="Sink"/> to collect them instead.
/// </summary>
public static class MomentErrors
{
    static readonly Action<Exception, EngineObject?> ToLog = (e, context) => EngineLog.LogException(e, context);

    public static Action<Exception, EngineObject?> Sink { get; set; } = ToLog;

    /// <summary>Puts the default sink back.</summary>
    public static void ResetSink() => Sink = ToLog;

    internal static void Report(Exception e, EngineObject? context)
    {
        try { Sink(e, context); }
        catch { /* a failing sink must not stop the frame */ }
    }
}
