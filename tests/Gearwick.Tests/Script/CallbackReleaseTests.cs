using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

/// <summary>
/// Lua functions handed to the timers and the scheduler stay referenced from the registry only while
/// their call can still come: once a timer ends or is removed, or a scheduled call has run, the
/// reference is gone, with no collection of managed memory in between.
/// </summary>
[Collection(CoreGlobalState.Name)]
public class CallbackReleaseTests : IDisposable
{
    readonly ScriptWorld world = new();
    readonly LuaTimer timer;

    public CallbackReleaseTests()
    {
        HostBindings.Bind(world.State.Types, HostBindings.ScriptComponents);
        HostBindings.Bind(world.State.Types, HostBindings.Scene);
        timer = new SceneObject("timers").AddComponent<LuaTimer>();
        world.State.Push(world.State.L, timer);
        Gearwick.Lua.Native.LuaApi.lua_setglobal(world.State.L, "timer");
        // Registry references of functions: what the host holds of Lua.
        world.State.DoString("""
            function heldFunctions()
              local n = 0
              for k, v in pairs(debug.getregistry()) do
                if type(k) == "number" and type(v) == "function" then n = n + 1 end
              end
              return n
            end
            """);
    }

    public void Dispose() => world.Dispose();

    int Held() => (int)(double)world.State.DoString("return heldFunctions()")[0]!;

    [Theory]
    [InlineData("for i = 1, 40 do timer:Add('once' .. i, 0.01, function() end, 1) end", 5)]
    [InlineData("for i = 1, 40 do timer:Add('t' .. i, 0.01, function() end, 0) end for i = 1, 40 do timer:Remove('t' .. i) end", 0)]
    [InlineData("for i = 1, 40 do timer:Add('same', 0.01, function() end, 0) end timer:Remove('same')", 0)]
    [InlineData("for i = 1, 40 do GameApp.Util.Timer.Add(0.01, function() end, 2) end", 5)]
    [InlineData("for i = 1, 40 do SchedulerManager.Schedule(0.01, function() end) end", 3)]
    [InlineData("for i = 1, 40 do SchedulerManager.Schedule(0.01, function(t) end, { i }) end", 3)]
    [InlineData("for i = 1, 40 do SchedulerManager.Schedule(0, function() end) end", 0)]
    public void ReferencesGoWhenTheCallCanNoLongerCome(string lua, int frames)
    {
        void Round()
        {
            world.State.DoString(lua);
            for (int i = 0; i < frames; i++) GameLoop.Step(0.05f);
        }
        Round(); // binds what the snippet uses
        int before = Held();

        Round();

        Assert.Equal(before, Held());
        Assert.Equal(0, timer.TagCount);
    }

    [Fact]
    public void ARunningTimerKeepsItsFunctionAndAFullTableRefusesAndReleasesTheNewOne()
    {
        for (int i = 0; i < LuaTimer.Capacity; i++) timer.Add("t" + i, 1f, world.Function("function() end"), 0);
        var refused = world.Function("function() end");
        timer.Add("extra", 1f, refused, 0);

        Assert.True(refused.IsDisposed);
        Assert.All(timer.Timers, slot => Assert.False(slot.luaCallback!.IsDisposed));
        Assert.Equal(LuaTimer.Capacity, timer.TagCount);
    }
}
