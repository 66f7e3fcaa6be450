using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

/// <summary>A Lua error that reaches the engine's exception log keeps the Lua traceback of where it was raised.</summary>
[Collection(CoreGlobalState.Name)]
public class LuaErrorLogTests : IDisposable
{
    readonly ScriptWorld world = new();

    public void Dispose() => world.Dispose();

    string ExceptionLine(string marker) =>
        Assert.Single(world.Lines(LogType.Exception), l => l.Contains(marker, StringComparison.Ordinal));

    // The Lua frames of the failing function, with their file and line, follow the message.
    static void HasLuaTrace(string line, string file, int lineNumber)
    {
        Assert.Contains("\nstack traceback:\n", line);
        Assert.Contains("\t" + file + ":" + lineNumber + ":", line);
    }

    [Fact]
    public void A_moment_of_a_bound_component()
    {
        world.Script("m", "return {\n  Start = function(self)\n    error('start broke')\n  end\n}");
        world.Bind("obj", "m");
        GameLoop.Step(0.1f);
        HasLuaTrace(ExceptionLine("start broke"), "m", 3);
    }

    [Fact]
    public void A_timer_and_a_scheduled_callback()
    {
        var timer = new SceneObject("timers").AddComponent<LuaTimer>();
        world.State.DoString("function fails(what)\n  error(what .. ' broke')\nend");
        timer.Add("t", 0.05f, world.Function("function() fails('timer') end"), 1);
        SchedulerManager.Schedule(0.05f, DelegateFactory.Create<Action>(world.Function("function() fails('schedule') end")));

        GameLoop.Step(0.1f);
        GameLoop.Step(0.1f);

        HasLuaTrace(ExceptionLine("timer broke"), LuaState.DoStringChunkName, 2);
        HasLuaTrace(ExceptionLine("schedule broke"), LuaState.DoStringChunkName, 2);
    }
}
