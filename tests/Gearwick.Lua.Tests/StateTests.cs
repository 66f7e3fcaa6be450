/*
 * Exercises the lifetime of LuaState and of the objects it hands to Lua. One group of tests checks
 * that states stay apart, also across threads, and that the shared Main state can be closed and
 * made again. The other follows managed objects through the translator, which gives each a handle
 * that is released once Lua drops its userdata. Collect drives that release, and Translator.Count
 * shows how many remain.
 */
namespace Gearwick.Lua.Tests;

/// <summary>
/// Main is shared by the whole process, and xUnit does not run tests of one collection in parallel
/// with each other.
/// </summary>
[Collection("lua-global")]
public class StateTests
{
    [Fact]
    public void Two_states_are_independent()
    {
        using var a = new LuaState();
        using var b = new LuaState();
        a.Types.Register<Sample>();
        a.DoString("x = 1");
        b.DoString("x = 2");
        Assert.Equal(1.0, a.DoString("return x")[0]);
        Assert.Equal(2.0, b.DoString("return x")[0]);
        Assert.Equal("table", a.DoString("return type(Sample)")[0]);
        Assert.Equal("nil", b.DoString("return type(Sample)")[0]);
        // One managed object is passed to both states, and each must read it through its own
        // userdata.
        var shared = new Sample { Name = "both" };
        a.DoString("function f(s) return s.Name end");
        b.DoString("function f(s) return s.Name end");
        Assert.Equal("both", a.GetFunction("f")!.Call(shared)[0]);
        Assert.Equal("both", b.GetFunction("f")!.Call(shared)[0]);
    }

    /// <summary>
    /// Keeps each resume callback instead of scheduling it, so the test decides when a waiting
    /// coroutine goes on.
    /// </summary>
    sealed class HeldWaits : ILuaCoroutineDriver
    {
        public readonly List<Action> Resumes = [];
        public bool CanDrive => true;
        public void Check(LuaWaitKind kind, object? arg) { }
        public void Start(LuaWaitKind kind, object? arg, Action resume) => Resumes.Add(resume);
    }

    [Fact]
    public void States_made_and_closed_on_several_threads_at_once_each_run_their_own_coroutine_waits()
    {
        Parallel.For(0, 8, worker =>
        {
            for (int round = 0; round < 100; round++)
            {
                using var state = new LuaState();
                var waits = new HeldWaits();
                LuaCoroutines.Register(state, waits);
                state.DoString($"coroutine.start(function() coroutine.wait(1); done = {worker} end)");
                // The coroutine has run up to its wait by the time DoString returns, and exactly
                // one callback must have reached this state's own driver. Calling it sets done to
                // the worker's number, so a mix-up between threads would show as a missing
                // callback or a wrong number.
                Assert.Single(waits.Resumes);
                waits.Resumes[0]();
                Assert.Equal((double)worker, state.DoString("return done")[0]);
            }
        });
    }

    [Fact]
    public void The_shared_state_is_made_on_first_use_and_again_after_close()
    {
        var first = LuaState.Main;
        Assert.Same(first, LuaState.Main);
        first.Close();
        Assert.False(LuaState.HasMain);
        var second = LuaState.Main;
        Assert.NotSame(first, second);
        // Closing the second state leaves no shared one behind for later tests.
        second.Close();
    }

    [Fact]
    public void Collected_objects_release_their_handles_and_a_full_collection_is_stable()
    {
        using var lua = new LuaState();
        lua.Types.Register<Sample>();
        lua.DoString("for i = 1, 1000 do local s = Sample.New() end");
        lua.Collect();
        lua.Collect();
        Assert.Equal(0, lua.Translator.Count);
        // Memory is measured once the handles are gone, so a further collection must leave the
        // figure unchanged.
        long before = lua.MemoryBytes;
        lua.Collect();
        Assert.Equal(before, lua.MemoryBytes);
    }

    // Handles are freed after collection cycles and reused; a handle freed while Lua still holds its
    // userdata (or during the push that makes it) would make a kept object read as another one.
    [Fact]
    public void Kept_objects_keep_their_userdata_while_constant_collections_free_and_reuse_handles()
    {
        using var lua = new LuaState();
        lua.Types.Register<Sample>();
        var keep = Enumerable.Range(0, 200).Select(i => new Sample { Name = "k" + i }).ToArray();
        // A low pause and a high step multiplier keep the collector running almost constantly.
        // same uses rawequal, so pushing an object again must yield the very userdata already
        // kept.
        lua.DoString(@"
            collectgarbage('setpause', 50) collectgarbage('setstepmul', 1000)
            kept = {}
            function hold(o, i) kept[i] = o end
            function same(o, i) return rawequal(kept[i], o) end
            function name(i) return kept[i].Name end");
        var hold = lua.GetFunction("hold")!;
        // Each round first creates 300 short-lived objects, so handles are freed and reused while
        // four more objects are pushed. Round 3 stores keep[12] to keep[15] in kept[13] to
        // kept[16], and 50 rounds cover all 200.
        for (int round = 0; round < 50; round++)
        {
            lua.DoString("for i = 1, 300 do local s = Sample.New() end");
            for (int i = round * 4; i < round * 4 + 4; i++) hold.Call(keep[i], i + 1);
        }

        var same = lua.GetFunction("same")!;
        var name = lua.GetFunction("name")!;
        for (int i = 0; i < keep.Length; i++)
        {
            Assert.Equal(true, same.Call(keep[i], i + 1)[0]);
            Assert.Equal("k" + i, name.Call(i + 1)[0]);
        }
        // The C# array still refers to the objects, so the count reaches 0 only because Lua has
        // let go of them.
        lua.DoString("kept = nil");
        lua.Collect();
        Assert.Equal(0, lua.Translator.Count);
    }

    [Fact]
    public void Removing_an_object_from_the_translator_makes_its_userdata_nil()
    {
        using var lua = new LuaState();
        var s = new Sample { Name = "x" };
        lua.DoString("function keep(o) kept = o end function read() return kept.Name end");
        lua.GetFunction("keep")!.Call(s);
        int handle = lua.Translator.GetHandle(s);
        Assert.True(handle >= 1);
        // Lua still holds the userdata in kept, but its handle no longer leads to an object, so
        // reading Name fails and surfaces as a LuaException.
        lua.Translator.Remove(handle);
        Assert.False(lua.Translator.TryGetObject(handle, out _));
        Assert.Throws<LuaException>(() => lua.CallFunction("read"));
    }
}
