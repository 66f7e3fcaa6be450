/*
 * Checks that LateUpdate calls of many LuaBehaviours, dispatched together by GameLoop.Step, behave
 * as if each component were called alone. Components share the script "m", which appends its name
 * to the Lua table "calls" and then runs an optional action from the global "act". Tests install
 * an action, step frames and compare the recorded names, which gives both the order and the
 * skipped components. Logged exceptions and errors are read from the ScriptWorld.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

/// <summary>
/// The per-frame moments of many bound components, run together in frames: the same calls, order,
/// failures and log lines as forwarding each component on its own.
/// </summary>
[Collection(CoreGlobalState.Name)]
public class LuaMomentDispatchTests : IDisposable
{
    readonly ScriptWorld world = new();

    public LuaMomentDispatchTests()
    {
        // "act" stays nil until a test sets it. LateUpdate notes the name before running the
        // action, so a component that fails or disables itself in its action still appears in that
        // frame. FixedUpdate records nothing by itself.
        world.State.DoString("calls = {} function note(s) calls[#calls + 1] = s end objs = {}");
        // Each object notes its name in both moments; objs[name] is its behaviour, for the cases below.
        world.Script("m", """
            local M = { args = {} }
            function M:Awake() objs[self.args.pid] = self.args.behaviour end
            function M:FixedUpdate() if act and act.fixed then act.fixed(self.args.pid) end end
            function M:LateUpdate()
              note(self.args.pid)
              if act and act[self.args.pid] then act[self.args.pid](self) end
            end
            return M
            """);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Empties the list after reading, so each check sees just the calls made since the previous
    /// one.
    /// </summary>
    string Calls() => (string)world.State.DoString("local s = table.concat(calls, ',') calls = {} return s")[0]!;

    /// <summary>
    /// Components are bound in the order given, and the tests expect their calls in that same
    /// order.
    /// </summary>
    LuaBehaviour[] Bind(params string[] names) => names.Select(n => world.Bind(n, "m")).ToArray();

    [Fact]
    public void AFailingComponentLeavesTheOthersRunningWithTheTracebackOfASingleForward()
    {
        var all = Bind("a", "b", "c");
        world.State.DoString("act = { b = function(self)\n  error('b broke')\nend }");
        GameLoop.Step(0.02f);
        GameLoop.Step(0.02f);

        // b notes its name before raising the error, so it is listed in both frames, and c still
        // runs after it.
        Assert.Equal("a,b,c,a,b,c", Calls());
        var framed = world.Lines(LogType.Exception);
        Assert.Equal(2, framed.Count);
        Assert.Equal(framed[0], framed[1]);

        // The same failure forwarded on its own logs the same line.
        var single = Assert.Throws<LuaException>(() => all[1].InvokeMethodInternal(LuaBehaviour.MethodType.LateUpdate));
        // Logs the directly forwarded failure the same way, making it the third exception line,
        // which must equal the one from the frames.
        EngineLog.LogException(single, all[1]);
        Assert.Equal(framed[0], world.Lines(LogType.Exception)[2]);
        Assert.Contains("b broke", framed[0]);
        Assert.Contains("\nstack traceback:\n", framed[0]);
        // The shared dispatch chunk must not show up in the traceback, or the text would differ
        // from a single forward.
        Assert.DoesNotContain("[moments]", framed[0]);
    }

    // What b's LateUpdate does in the first frame, and the calls of that frame and the next.
    [Theory]
    [InlineData("objs.c.SceneObject:SetActive(false)", "a,b,d", "a,b,d")]
    [InlineData("objs.a.SceneObject:SetActive(false)", "a,b,c,d", "b,c,d")]
    [InlineData("objs.c.Enabled = false objs.c.Enabled = true", "a,b,d", "a,b,d,c")]
    [InlineData("self.args.behaviour.Enabled = false self.args.behaviour.Enabled = true", "a,b,c,d", "a,c,d,b")]
    [InlineData("SceneObject.DestroyImmediate(objs.a.SceneObject) SceneObject.DestroyImmediate(objs.d.SceneObject)", "a,b,c", "b,c")]
    [InlineData("objs.d.SceneObject:SetActive(false) objs.d.SceneObject:SetActive(true) objs.a.SceneObject:SetActive(false)", "a,b,c", "b,c,d")]
    public void EnablingDisablingAndDestroyingInsideAMomentKeepTheOrder(string action, string first, string second)
    {
        // Makes the engine and component types usable from Lua, since the actions call SetActive,
        // Enabled and DestroyImmediate.
        HostBindings.Bind(world.State.Types, HostBindings.Engine.Concat(HostBindings.ScriptComponents));
        Bind("a", "b", "c", "d");
        // A first frame lets all four components settle; its calls are then thrown away.
        GameLoop.Step(0.02f);
        Calls();
        // The action clears itself first, so it runs in the first measured frame and not in the
        // second.
        world.State.DoString("act = { b = function(self) act.b = nil " + action + " end }");

        GameLoop.Step(0.02f);
        // A component switched off before its turn is skipped for this frame even if switched on
        // again, and it rejoins at the end: c gives "a,b,d" and then "a,b,d,c". When b toggles
        // itself it has already run, so it is not called twice but still moves to the end.
        // Disabling a, which ran earlier, shows only in the next frame.
        Assert.Equal(first, Calls());
        GameLoop.Step(0.02f);
        Assert.Equal(second, Calls());
        Assert.Empty(world.Lines(LogType.Exception));
    }

    [Fact]
    public void OtherComponentsBetweenKeepTheirPlaceAndNewComponentsStartInTheNextFrame()
    {
        HostBindings.Bind(world.State.Types, HostBindings.Engine.Concat(HostBindings.ScriptComponents));
        Bind("a");
        // x is not a Lua component, so calls for a and b cannot simply be joined; x has to run
        // between them.
        new SceneObject("x").AddComponent<Noting>().Note = () => world.State.DoString("note('x')");
        Bind("b");
        // Adds a component while the frame is being dispatched; it must neither run in this frame
        // nor disturb the others.
        world.State.DoString("act = { b = function(self) act.b = nil objs.a.SceneObject:AddComponent(typeof(LuaBehaviour)) end }");
        GameLoop.Step(0.02f);
        Assert.Equal("a,x,b", Calls());
    }

    [Fact]
    public void AComponentReloadedOrChangedInsideAFrameIsFollowed()
    {
        var (a, b) = (Bind("a")[0], Bind("b")[0]);
        GameLoop.Step(0.02f);
        // a replaces its own function while running. The call in progress finishes as "a", and "A"
        // is heard from the following frame, giving "a,b,a,b,A,b" over three frames.
        world.State.DoString("act = { a = function(self) act.a = nil self.LateUpdate = function() note('A') end self.args.behaviour:RefreshMoments() end }");
        GameLoop.Step(0.02f);
        GameLoop.Step(0.02f);
        Assert.Equal("a,b,a,b,A,b", Calls());

        // A function gone: "cannot find" every frame, as a single forward logs it.
        world.State.DoString("objs.b.luaTable.LateUpdate = nil");
        b.RefreshMoments();
        GameLoop.Step(0.02f);
        GameLoop.Step(0.02f);
        // Counted before the next step, because b still has no function and the check expects one
        // line for each of the two frames.
        Assert.Equal(2, world.Errors.Count(e => e == "cannot find lua method [LateUpdate] in script m"));

        world.Script("m", "return { LateUpdate = function() note('reloaded') end }");
        // Only a is reloaded: it drops its replaced function for the new script's, while b stays
        // silent. The two earlier "A" calls come from the frames in which b was failing.
        a.Reload();
        GameLoop.Step(0.02f);
        Assert.Equal("A,A,reloaded", Calls());
    }

    sealed class Noting : Behaviour
    {
        /// <summary>
        /// Called from OnAfterFrame, which shares one ordered pass with the LateUpdate calls of Lua
        /// components.
        /// </summary>
        public Action? Note;
        protected override void OnAfterFrame() => Note?.Invoke();
    }
}
