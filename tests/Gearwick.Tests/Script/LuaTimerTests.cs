/*
 * Counts how often LuaTimer callbacks run while the game loop is stepped by hand. The constructor
 * defines a Lua function bump that tallies calls per tag; Counter wraps it as a callback for one
 * tag, Frames advances time, and Count reads the tally back from Lua. xUnit builds a new instance
 * of the class for each test, so the tally and the timer slots start empty. The game loop is
 * static, so the tests share a collection, which stops them from running in parallel with each
 * other.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public class LuaTimerTests : IDisposable
{
    readonly ScriptWorld world = new();
    readonly LuaTimer timer;

    public LuaTimerTests()
    {
        world.State.DoString("counts = {} function bump(tag) counts[tag] = (counts[tag] or 0) + 1 end");
        timer = new SceneObject("timers").AddComponent<LuaTimer>();
    }

    public void Dispose() => world.Dispose();

    LuaFunction Counter(string tag) => world.Function($"function() bump('{tag}') end");

    /// <summary>
    /// A tag that was not bumped is nil in Lua and arrives as null, which gives 0; Lua numbers
    /// arrive as double.
    /// </summary>
    int Count(string tag) => world.Global($"counts['{tag}']") is double d ? (int)d : 0;

    /// <summary>
    /// The default step of 0.1 s is longer than the 0.05 s delay used in most tests here, so such a
    /// timer is called once per frame.
    /// </summary>
    static void Frames(int n, float seconds = 0.1f)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(seconds);
    }

    /// <summary>
    /// Ten frames offer ten calls. A limit of 3 uses three and then disables the slot, while 0 and
    /// -2 mean no limit: ten calls, and the slot is still enabled.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 10)]
    [InlineData(-2, 10)]
    public void ALimitCountsTheCallsAndThenFreesTheSlot(int limit, int expectedCalls)
    {
        timer.Add("t", 0.05f, Counter("t"), limit);

        Frames(10);

        Assert.Equal(expectedCalls, Count("t"));
        Assert.Equal(limit > 0, !timer.Timers[0].enabled);
    }

    [Fact]
    public void ZeroDelayCallsInEveryFrameThatAdvancesTime()
    {
        timer.Add("t", 0f, Counter("t"), 0);
        // A step of 0 s leaves the elapsed time at 0, which is not longer than a delay of 0.
        GameLoop.Step(0f);
        Assert.Equal(0, Count("t"));
        Frames(4, 0.016f);
        Assert.Equal(4, Count("t"));
    }

    [Fact]
    public void IntervalsAreStrictlyLongerThanTheDelay()
    {
        timer.Add("t", 0.25f, Counter("t"), 0);
        Frames(5); // 0.5 s: due after the third frame only
        Assert.Equal(1, Count("t"));
    }

    [Fact]
    public void AddingATagAgainReplacesItsTimer()
    {
        timer.Add("t", 0.05f, Counter("old"), 0);
        timer.Add("t", 0.05f, Counter("new"), 0);
        Frames(2);

        Assert.Equal(0, Count("old"));
        Assert.Equal(2, Count("new"));
        Assert.Equal(1, timer.Timers.Count(s => s.enabled));
    }

    [Fact]
    public void TheHundredAndFirstTimerOverflowsUntilExpanded()
    {
        // The delay of 1 s keeps these hundred timers quiet during the single 0.1 s frame below;
        // they only fill the slots.
        for (int i = 0; i < 100; i++) timer.Add("t" + i, 1f, Counter("t"), 0);
        timer.Add("extra", 0.05f, Counter("extra"), 0);
        Assert.Equal(["timer count overflow! capacity: 100"], world.Lines(LogType.Warning));

        // The rejected timer is not kept for later, so it has to be added again. It takes the one
        // new slot, and "more" overflows once more.
        timer.Expand(1);
        timer.Add("extra", 0.05f, Counter("extra"), 0);
        Frames(1);
        Assert.Equal(1, Count("extra"));
        timer.Add("more", 0.05f, Counter("more"), 0);
        Assert.Equal(2, world.Lines(LogType.Warning).Count(l => l == "timer count overflow! capacity: 100"));
    }

    [Fact]
    public void RemovingAnOldTagLeavesTheSlotItsNewOwnerHolds()
    {
        // With a limit of 1 the first frame ends this timer, and "new" then takes slot 0. Removing
        // "old" must not go by the slot it once had, or "new" would miss its two calls.
        timer.Add("old", 0.05f, Counter("old"), 1);
        Frames(2); // one call, then the slot is freed
        timer.Add("new", 0.05f, Counter("new"), 0);
        Assert.True(timer.Timers[0].enabled);

        timer.Remove("old");
        Frames(2);

        Assert.Equal(2, Count("new"));
    }

    [Fact]
    public void RemoveStopsATimer()
    {
        timer.Add("t", 0.05f, Counter("t"), 0);
        Frames(1);
        timer.Remove("t");
        Frames(3);
        Assert.Equal(1, Count("t"));
    }

    [Fact]
    public void AFailingCallbackDoesNotStarveTheSlotsAfterIt()
    {
        timer.Add("bad", 0.05f, world.Function("function() error('timer broke') end"), 0);
        timer.Add("good", 0.05f, Counter("good"), 0);

        Frames(3);

        Assert.Equal(3, Count("good"));
        // An error neither disables the timer nor counts as its end: it is called, and logged, in
        // all three frames.
        Assert.True(timer.Timers[0].enabled);
        Assert.Equal(3, world.Lines(LogType.Exception).Count(l => l.Contains("timer broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void AfterDestructionEveryAddOverflows()
    {
        EngineObject.DestroyImmediate(timer);
        timer.Add("t", 0.05f, Counter("t"), 0);
        Assert.Equal(["timer count overflow! capacity: 100"], world.Lines(LogType.Warning));
    }

    [Fact]
    public void LuaAddsAndRemovesTimersThroughTheBindings()
    {
        // The types are bound before the timer is pushed, so the script finds Add and Remove on
        // it. 'gone' is removed before a frame passes and gets no call.
        HostBindings.Bind(world.State.Types, HostBindings.ScriptComponents);
        world.State.Push(world.State.L, timer);
        Gearwick.Lua.Native.LuaApi.lua_setglobal(world.State.L, "timer");
        world.State.DoString("timer:Add('lua', 0.05, function() bump('lua') end, 2) timer:Add('gone', 0.05, function() bump('gone') end, 0) timer:Remove('gone')");

        Frames(5);

        Assert.Equal(2, Count("lua"));
        Assert.Equal(0, Count("gone"));
    }
}
