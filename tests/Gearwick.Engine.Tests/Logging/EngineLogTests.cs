/*
 * Checks the engine log by subscribing to its message event and recording what arrives. The log is
 * static, so the constructor attaches a handler and mutes the console, and Dispose puts back the
 * handler list, the console switch and the stack trace settings. The tests cover levels, delivery
 * on the calling thread, subscribers that throw, stack traces, exceptions and console output.
 */
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    readonly List<(string Message, string Trace, LogType Type, int Thread)> _seen = new();
    readonly LogHandler _handler;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test mutes the console.
    /// </summary>
    readonly bool _console = EngineLog.ConsoleEnabled;

    public EngineLogTests()
    {
        // The handler runs on whichever thread prints, so it locks the list and notes the thread
        // id.
        _handler = (m, t, type) => { lock (_seen) _seen.Add((m, t, type, Environment.CurrentManagedThreadId)); };
        EngineLog.MessageLogged += _handler;
        EngineLog.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= _handler;
        EngineLog.ConsoleEnabled = _console;
        // Tests change these settings per type, so each type is put back to ScriptOnly for the
        // tests that follow.
        foreach (LogType t in Enum.GetValues<LogType>()) EngineLog.SetStackTraceType(t, StackTraceLogType.ScriptOnly);
    }

    public static TheoryData<Action, LogType> Prints => new()
    {
        { () => EngineLog.Log("m"), LogType.Log },
        { () => EngineLog.LogWarning("m"), LogType.Warning },
        { () => EngineLog.LogError("m"), LogType.Error },
        { () => EngineLog.LogAssertion("m"), LogType.Assert },
    };

    [Theory, MemberData(nameof(Prints))]
    public void EachLevelReachesTheStreamWithItsType(Action print, LogType expected)
    {
        print();
        var e = Assert.Single(_seen);
        Assert.Equal(("m", expected), (e.Message, e.Type));
    }

    [Fact]
    public void AMessagePrintedOnAnotherThreadIsDeliveredOnThatThreadBeforePrintReturns()
    {
        int workerId = 0;
        // Starts at -1 so a worker that never got to the count cannot pass for one that saw zero
        // messages.
        int countSeenRightAfterPrint = -1;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            EngineLog.LogWarning("from worker");
            // Counted on the worker straight after the call: a value of 1 means delivery was
            // synchronous, while a queued message would still give 0 here.
            lock (_seen) countSeenRightAfterPrint = _seen.Count;
        });
        worker.Start();
        worker.Join();

        Assert.Equal(1, countSeenRightAfterPrint);
        var e = Assert.Single(_seen);
        Assert.Equal(workerId, e.Thread);
        Assert.Equal("from worker", e.Message);
    }

    [Fact]
    public void ASubscriberThatThrowsDoesNotStopTheOthers()
    {
        LogHandler bad = (_, _, _) => throw new InvalidOperationException("bad subscriber");
        var after = new List<string>();
        LogHandler late = (m, _, _) => after.Add(m);
        // The throwing handler is attached before the late one. A plain multicast invoke would end
        // at the first exception, so the late one receives "x" only if each handler's failure is
        // contained.
        EngineLog.MessageLogged += bad;
        EngineLog.MessageLogged += late;
        try { EngineLog.LogError("x"); }
        finally { EngineLog.MessageLogged -= bad; EngineLog.MessageLogged -= late; }

        Assert.Single(_seen);
        Assert.Equal(new[] { "x" }, after);
    }

    [Fact]
    public void StackTraceFollowsThePerTypeSetting()
    {
        EngineLog.SetStackTraceType(LogType.Log, StackTraceLogType.None);
        EngineLog.SetStackTraceType(LogType.Warning, StackTraceLogType.ScriptOnly);
        EngineLog.Log("plain");
        EngineLog.LogWarning("traced");

        Assert.Equal("", _seen[0].Trace);
        Assert.Contains(nameof(StackTraceFollowsThePerTypeSetting), _seen[1].Trace);
        // The log's own frames must be absent. The colon keeps the check from matching this test
        // class, whose name also starts with EngineLog.
        Assert.DoesNotContain(nameof(EngineLog) + ":", _seen[1].Trace);
    }

    [Fact]
    public void AnExceptionCarriesItsTypeMessageAndOwnStackTrace()
    {
        Exception caught;
        // Really thrown, because a .NET exception has no stack trace until it is thrown.
        try { throw new InvalidDataException("broken"); }
        catch (Exception e) { caught = e; }
        EngineLog.LogException(caught);

        var seen = Assert.Single(_seen);
        Assert.Equal(LogType.Exception, seen.Type);
        Assert.Equal("System.IO.InvalidDataException: broken", seen.Message);
        Assert.Contains(nameof(AnExceptionCarriesItsTypeMessageAndOwnStackTrace), seen.Trace);
    }

    [Theory]
    [InlineData(true, LogType.Log, StackTraceLogType.None, "hello", "")]
    [InlineData(true, LogType.Error, StackTraceLogType.None, "", "hello")]
    [InlineData(true, LogType.Error, StackTraceLogType.Full, "", "hello")] // the caller's frames go to subscribers only
    [InlineData(false, LogType.Error, StackTraceLogType.None, "", "")]
    public void ConsoleOutputGoesToTheRightStreamAndCanBeSwitchedOff(bool enabled, LogType type, StackTraceLogType trace, string stdout, string stderr)
    {
        // Console writers are shared by the whole process, so the old ones are kept and restored
        // in the finally block even when printing fails.
        var oldOut = Console.Out; var oldErr = Console.Error;
        var o = new StringWriter(); var e = new StringWriter();
        Console.SetOut(o); Console.SetError(e);
        try
        {
            EngineLog.SetStackTraceType(type, trace);
            EngineLog.ConsoleEnabled = enabled;
            EngineLog.Print(type, "hello");
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.Equal(stdout, o.ToString().Trim());
        Assert.Equal(stderr, e.ToString().Trim());
    }
}
