namespace Gearwick.Lua.Tests;

/// <summary>A fresh state with the sample types bound; closed at the end of each test.</summary>
public abstract class LuaTestBase : IDisposable
{
    protected readonly LuaState Lua = new();

    // The tests' host: a killed Prop is a destroyed object.
    static LuaTestBase() => LuaHost.IsDestroyed = obj => obj is Prop { Destroyed: true };

    protected LuaTestBase()
    {
        Lua.Types.Register<Sample>();
        Lua.Types.Register(typeof(SampleExtensions));
        Lua.Types.Register<Mood>();
        Lua.Types.Register<Prop>("Game.Things.Prop");
    }

    protected object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    Action<LuaLogLevel, string>? _savedSink;

    /// <summary>The runtime's log lines from now to the end of the test.</summary>
    protected List<string> CaptureLog()
    {
        var lines = new List<string>();
        _savedSink ??= LuaLog.Sink;
        LuaLog.Sink = (_, t) => lines.Add(t);
        return lines;
    }

    public virtual void Dispose()
    {
        if (_savedSink is not null) LuaLog.Sink = _savedSink;
        Lua.Dispose();
    }
}

/// <summary>Tests that touch process-wide runtime state (current loader, shared state, log sink).</summary>
[CollectionDefinition("lua-global", DisableParallelization = true)]
public class LuaGlobalCollection { }
