/*
 * Runs Lua scripts against a simulated frame loop to check coroutine waits, per-frame events and
 * the logging of their errors. The constructor resets the loop, attaches a LuaLooper to a scene
 * object and registers the coroutine functions with a driver built on that looper, so scripts
 * advance only when Frames steps the loop. Each test loads a script, steps a chosen number of
 * frames and reads Lua globals or captured log lines. Dispose puts back the log sink and resets
 * the loop, since both are process-wide.
 */
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

public sealed class TestOperation : AsyncOperation
{
    /// <summary>
    /// Lets a test choose the moment at which the operation completes.
    /// </summary>
    public void Finish() => Complete();
}

/// <summary>Lua coroutines waiting on engine tasks, and the per-frame Lua events, driven by engine frames.</summary>
[Collection(CoreGlobalState.Name)]
public class CoroutineTests : IDisposable
{
    readonly LuaState Lua = new();
    readonly LuaLooper _looper;
    Action<LuaLogLevel, string>? _savedSink;

    public CoroutineTests()
    {
        GameLoop.Reset();
        _looper = new SceneObject("lua").AddComponent<LuaLooper>();
        _looper.State = Lua;
        LuaCoroutines.Register(Lua, new BehaviourCoroutineDriver(_looper));
        // The operation is passed into Lua as an argument, so its type is registered here.
        Lua.Types.Register<TestOperation>();
    }

    /// <summary>The runtime's log lines from now to the end of the test.</summary>
    List<string> CaptureLog()
    {
        var lines = new List<string>();
        // The sink is saved only on the first call, so a second call can't store the test's own
        // sink as the one to restore.
        _savedSink ??= LuaLog.Sink;
        LuaLog.Sink = (_, t) => lines.Add(t);
        return lines;
    }

    static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(dt);
    }

    [Fact]
    public void Coroutines_wait_on_engine_tasks_and_operations_in_order()
    {
        var op = new TestOperation();
        Lua.DoString(@"
            log = {}
            function begin(op)
              return coroutine.start(function()
                log[#log + 1] = 'start'
                coroutine.step(2)
                log[#log + 1] = 'frames'
                coroutine.wait(0.25)
                log[#log + 1] = 'seconds'
                coroutine.waitOperation(op)
                log[#log + 1] = 'op'
              end)
            end");
        Lua.CallFunction("begin", op);
        string Log() => (string)Lua.DoString("return table.concat(log, ',')")[0]!;
        Assert.Equal("start", Log());
        Frames(2);
        // coroutine.step(2) resumes on the second frame.
        Assert.Equal("start,frames", Log());
        // At 0.1 a frame, the wait of 0.25 needs three frames; the fourth is slack.
        Frames(4);
        Assert.Equal("start,frames,seconds", Log());
        // These frames show that waitOperation holds for as long as the operation is unfinished.
        Frames(3);
        Assert.Equal("start,frames,seconds", Log());
        op.Finish();
        Frames(2);
        Assert.Equal("start,frames,seconds,op", Log());
    }

    [Fact]
    public void Stopped_coroutines_do_not_resume_and_errors_are_logged()
    {
        var lines = CaptureLog();
        Lua.DoString(@"
            n = 0
            local co = coroutine.start(function() coroutine.step() n = n + 1 end)
            coroutine.stop(co)
            coroutine.start(function() coroutine.step() error('late failure') end)");
        Frames(3);
        // The coroutine was stopped while waiting in its first step, so the increment after it
        // never ran.
        Assert.Equal(0.0, Lua.DoString("return n")[0]);
        Assert.Contains(lines, l => l.Contains("late failure"));
        // This wait is called from the main chunk, where there is no coroutine to suspend.
        var e = Assert.Throws<LuaException>(() => Lua.DoString("coroutine.wait(1)"));
        Assert.Contains("inside a coroutine", e.Message);
    }

    [Fact]
    public void An_error_after_a_wait_is_logged_with_the_coroutines_own_frames()
    {
        var lines = CaptureLog();
        Lua.DoBuffer(System.Text.Encoding.UTF8.GetBytes(
            "local function deep()\n  error('after the wait')\nend\n" +
            "function body()\n  coroutine.wait(0.05)\n  deep()\nend\ncoroutine.start(body)"), "@game/waits.lua");
        Frames(3);
        var line = Assert.Single(lines, l => l.Contains("after the wait"));
        Assert.StartsWith("coroutine error: game/waits.lua:2: after the wait\nstack traceback:\n", line);
        // The frames of the coroutine: the failing function and the one that waited.
        Assert.Contains("game/waits.lua:2: in function 'deep'", line);
        Assert.Contains("game/waits.lua:6: in function <game/waits.lua:4>", line);
        // One heading only: the traceback must not be attached twice.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(line, "stack traceback:"));

        // An error before the first wait reaches the caller of coroutine.start with the same frames.
        var e = Assert.Throws<LuaException>(() => Lua.DoString("coroutine.start(function() error('at once') end)"));
        Assert.Contains("at once", e.Message);
        Assert.Contains("in function <" + LuaState.DoStringChunkName + ":1>", e.LuaTraceback);
    }

    [Fact]
    public void A_per_frame_function_that_runs_out_of_memory_is_logged_and_the_next_frame_runs()
    {
        var lines = CaptureLog();
        // This is 50,331,648. The strings built below are about 100,000 bytes each and differ by
        // their suffix, so roughly 500 of them exhaust it.
        Lua.MemoryLimit = 48L << 20;
        Lua.DoString(@"
            frames = 0
            function Update()
              frames = frames + 1
              if frames == 1 then local t = {} while true do t[#t + 1] = string.rep('m', 100000) .. #t end end
            end");
        Frames(3);
        // The counter is raised before the allocation loop, so the failed first frame counts too
        // and 3 means that every frame called Update.
        Assert.Equal(3.0, Lua.DoString("return frames")[0]);
        Assert.Contains(lines, l => l.StartsWith("Update: not enough memory", StringComparison.Ordinal));
    }

    [Fact]
    public void The_looper_calls_the_per_frame_events()
    {
        Lua.DoString(@"
            counts = { u = 0, l = 0, f = 0 }
            function Update(dt, unscaled) counts.u = counts.u + 1 last = dt end
            function LateUpdate() counts.l = counts.l + 1 end
            function FixedUpdate(step) counts.f = counts.f + 1 end");
        Frames(3, 0.1f);
        var r = Lua.DoString("return counts.u, counts.l, counts.f > 0, last");
        Assert.Equal(3.0, r[0]);
        Assert.Equal(3.0, r[1]);
        // Fixed updates need not match frames one to one, so the test asks only that some ran.
        Assert.Equal(true, r[2]);
        // The float 0.1f widened to double isn't exactly 0.1, hence the comparison to three
        // decimals.
        Assert.Equal(0.1, (double)r[3]!, 3);
    }

    public void Dispose()
    {
        if (_savedSink is not null) LuaLog.Sink = _savedSink;
        Lua.Dispose();
        GameLoop.Reset();
    }
}
