namespace Gearwick.Lua.Tests;

/// <summary>A fresh state with the sample types bound; closed at the end of each test.</summary>
public abstract class LuaTestBase : IDisposable
{
    protected readonly LuaState Lua = new();

    protected LuaTestBase()
    {
        Lua.Types.Register<Sample>();
        Lua.Types.Register(typeof(SampleExtensions));
        Lua.Types.Register<Mood>();
        Lua.Types.Register<Prop>("Game.Things.Prop");
    }

    protected object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public virtual void Dispose() => Lua.Dispose();
}

/// <summary>Tests that touch process-wide runtime state (current loader, shared state, log sink).</summary>
[CollectionDefinition("lua-global", DisableParallelization = true)]
public class LuaGlobalCollection { }
