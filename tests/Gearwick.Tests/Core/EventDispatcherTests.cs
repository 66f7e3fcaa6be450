/*
 * Checks event delivery by name to host and Lua listeners: order, changes during a dispatch,
 * argument shapes and failures. A listener's exception is caught and logged, so the tests can't
 * see it directly; instead RecordError subscribes to the engine log for the life of each test and
 * collects the relevant errors. Listeners write to calls, and each test compares calls and errors
 * with what it expects. Some tests use the process-wide dispatcher or Lua state and must leave
 * them without their own listeners or scripts.
 */
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class EventDispatcherTests : IDisposable
{
    readonly EventDispatcher dispatcher = new();
    readonly List<string> calls = new();
    readonly List<string> errors = new();
    /// <summary>
    /// Unique to each test instance, so errors from elsewhere in the process aren't mistaken for
    /// its own.
    /// </summary>
    readonly string marker = "boom-" + Guid.NewGuid().ToString("N");

    public EventDispatcherTests() => EngineLog.MessageLogged += RecordError;

    /// <summary>
    /// MessageLogged outlives the test; without this it would keep calling into, and holding on to,
    /// finished instances.
    /// </summary>
    public void Dispose() => EngineLog.MessageLogged -= RecordError;

    void RecordError(string message, string stackTrace, LogType type)
    {
        // Two kinds of error count: those thrown on purpose with the marker, and the cast errors
        // of listeners whose shape doesn't fit.
        if (type == LogType.Error && (message.Contains(marker) || message.Contains(nameof(InvalidCastException))))
            lock (errors) errors.Add(message);
    }

    static void StaticListener(string s) => throw new InvalidOperationException("a static listener must never run");

    [Fact]
    public void AThrowingListenerDoesNotStopTheOthers()
    {
        dispatcher.AddListener<string>("evt", s => throw new InvalidOperationException(marker));
        dispatcher.AddListener<string>("evt", s => calls.Add("second " + s));

        dispatcher.Dispatch("evt", "hi");

        Assert.Equal(new[] { "second hi" }, calls);
        // Exactly one error carrying the marker shows that the exception was logged and not lost.
        Assert.Contains(marker, Assert.Single(errors));
    }

    [Fact]
    public void ADispatchRunsTheListenersSubscribedWhenItBegan()
    {
        // Kept in variables because RemoveListener must be given a delegate equal to the one that
        // was added.
        Action late = () => calls.Add("late");
        Action removed = () => calls.Add("removed");
        dispatcher.AddListener("evt", () =>
        {
            calls.Add("first");
            dispatcher.AddListener("evt", late);
            dispatcher.RemoveListener("evt", removed);
        });
        dispatcher.AddListener("evt", removed);

        dispatcher.Dispatch("evt");
        // The changes made by the first listener don't touch the dispatch in progress: removed
        // still runs and late doesn't.
        Assert.Equal(new[] { "first", "removed" }, calls);

        calls.Clear();
        // The first listener adds late once more here, but that second copy also has to wait for a
        // later dispatch, so late appears once.
        dispatcher.Dispatch("evt");
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void RemovingATwiceAddedListenerLeavesItOnce()
    {
        Action<int> listener = n => calls.Add("n" + n);
        dispatcher.AddListener("evt", listener);
        dispatcher.AddListener("evt", listener);
        dispatcher.RemoveListener("evt", listener);

        dispatcher.Dispatch("evt", 1);
        Assert.Equal(new[] { "n1" }, calls);

        dispatcher.RemoveListener("evt", listener);
        // With its last listener gone, the event gives null and not an empty list.
        Assert.Null(dispatcher.GetMethods("evt"));
    }

    [Fact]
    public void NamesWithoutListenersStaticFunctionsAndDispatchLuaDoNothing()
    {
        dispatcher.Dispatch("nobody");
        dispatcher.Dispatch("nobody", 1, 2);
        dispatcher.AddListener<string>("evt", StaticListener);
        dispatcher.Dispatch("evt", "x");
        dispatcher.DispatchLua("evt", "msg"); // no Lua VM yet

        Assert.Empty(calls);
        Assert.Empty(errors);
        // The static listener stays registered even though the dispatch had no effect.
        Assert.Single(dispatcher.GetMethods("evt")!);
    }

    [Fact]
    public void EachShapeReachesItsOwnListenersAndAMismatchIsACaughtCastError()
    {
        dispatcher.AddListener("evt", () => calls.Add("0"));
        dispatcher.AddListener<int>("evt", a => calls.Add("1:" + a));
        dispatcher.AddListener<int, string>("evt", (a, b) => calls.Add("2:" + a + b));
        dispatcher.AddListener<int, string, bool>("evt", (a, b, c) => calls.Add("3:" + a + b + c));
        dispatcher.AddListener<int, string, bool, double>("evt", (a, b, c, d) => calls.Add("4:" + a + b + c + d));

        // Two arguments fit only the two-parameter listener; the other four of the five registered
        // fail their cast.
        dispatcher.Dispatch("evt", 7, "x");

        Assert.Equal(new[] { "2:7x" }, calls);
        Assert.Equal(4, errors.Count); // every other shape is a cast error, logged, and the dispatch goes on

        calls.Clear();
        dispatcher.Dispatch("evt", 1, "a", true, 2.5);
        Assert.Equal(new[] { "4:1aTrue2.5" }, calls);
    }

    [Fact]
    public void LuaEventsReachTheLuaDispatcherOnceTheSharedStateExists()
    {
        var lua = LuaState.Main;
        try
        {
            // onMessage takes the event name as its first parameter, so it must be called without
            // a self argument, or the entry wouldn't read "evt=msg".
            lua.DoString("got = {} dispatcher = { onMessage = function(e, m) got[#got + 1] = e .. '=' .. m end }");
            dispatcher.DispatchLua("evt", "msg");
            Assert.Equal("evt=msg", lua.DoString("return got[1]")[0]);

            var table = lua.GetTable("got")!;
            dispatcher.AddListener<LuaTable>("table", t => calls.Add(t == table ? "same table" : "other"));
            dispatcher.Dispatch("table", table);
            Assert.Equal(new[] { "same table" }, calls);
        }
        finally
        {
            // The shared state must go even when an assertion fails, because another test relies
            // on DispatchLua finding none.
            lua.Dispose();
        }
        Assert.False(LuaState.HasMain);
        dispatcher.DispatchLua("evt", "after"); // the state is gone: nothing happens
    }

    [Fact]
    public void TheSharedInstanceIsCreatedOnce() => Assert.Same(EventDispatcher.instance, EventDispatcher.instance);

    [Fact]
    public void ALuaListenerReceivesTheArgumentsOfEveryDispatchFromLuaAndFromTheHost()
    {
        using var lua = new LuaState();
        HostBindings.Bind(lua.Types, HostBindings.Host);
        // listen records the argument count followed by the arguments, so "3 a 2 true" stands for
        // a call with three. The count tells a call without arguments ("0") from one that passes
        // nil.
        lua.DoString("""
            got = {}
            function listen(...)
              local parts = { tostring(select('#', ...)) }
              for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
              got[#got + 1] = table.concat(parts, ' ')
            end
            local d = EventDispatcher.instance
            d:AddListener('lua-evt', listen)
            d:Dispatch('lua-evt')
            d:Dispatch('lua-evt', 'one')
            d:Dispatch('lua-evt', 'a', 2, true)
            """);
        // Dispatches from the host reach the same Lua function, and four arguments work as well as
        // none.
        EventDispatcher.instance.Dispatch("lua-evt", "host", 5);
        EventDispatcher.instance.Dispatch("lua-evt", 1, 2, 3, 4);
        // The shared dispatcher outlives this Lua state, so the listener is taken off before the
        // state is disposed. Passing the same Lua function must find the listener that was added
        // for it.
        lua.DoString("EventDispatcher.instance:RemoveListener('lua-evt', listen)");
        EventDispatcher.instance.Dispatch("lua-evt", "gone");

        Assert.Equal("0|1 one|3 a 2 true|2 host 5|4 1 2 3 4", (string)lua.DoString("return table.concat(got, '|')")[0]!);
        Assert.Null(EventDispatcher.instance.GetMethods("lua-evt"));
        Assert.Empty(errors);
    }
}
