/*
 * Runs LuaBehaviour through its life: binding to a Lua module, forwarding engine moments to it,
 * reloading and tearing down. A test registers module source with world.Script, binds a scene
 * object by module name with world.Bind, then drives it by GameLoop.Step, InvokeMethodInternal or
 * DestroyImmediate. Lua functions report by calling note, which appends to the global calls table
 * that Calls joins into one string. Other checks read Lua globals, the logged lines and the height
 * of the Lua stack. xUnit builds a new instance per test case, so the constructor and Dispose give
 * each case its own world, and the collection keeps these tests from running beside others that
 * share its name.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public class LuaBehaviourTests : IDisposable
{
    readonly ScriptWorld world = new();

    public LuaBehaviourTests()
    {
        // note must exist before the first world.Bind, because a module's Awake already runs
        // inside that call.
        world.State.DoString("calls = {} function note(s) calls[#calls + 1] = s end");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// table.concat gives an empty string for an empty table, so "nothing was called" is checked as
    /// "", and two notes read as "a,b".
    /// </summary>
    string Calls() => (string)world.State.DoString("return table.concat(calls, ',')")[0]!;

    /// <summary>
    /// Each function checks its own call: a first argument other than M is recorded as
    /// "Awake!self", an extra argument as "Awake!arg". Update is defined too, so that a forward of
    /// it would show up in the expected lists.
    /// </summary>
    const string AllMoments = """
        local M = { args = {} }
        for _, name in ipairs({ "Awake", "OnEnable", "Start", "FixedUpdate", "LateUpdate", "OnDisable",
                                "OnDestroy", "OnApplicationPause", "OnRecycle", "Update" }) do
          M[name] = function(self, extra)
            note(name .. (self == M and "" or "!self") .. (extra == nil and "" or "!arg"))
          end
        end
        return M
        """;

    /// <summary>
    /// Module source, then the names whose bits must be set. OnDestroy is expected in each row,
    /// even for an empty table, so its bit does not depend on the module having the function.
    /// </summary>
    public static TheoryData<string, string[]> Modules => new()
    {
        { "return { Awake = function() end, Start = function() end }", ["Awake", "Start", "OnDestroy"] },
        { "return {}", ["OnDestroy"] },
        // Only functions under their exact names count; "Update" is no moment.
        { "return { start = function() end, Update = function() end, LateUpdate = 1, OnEnable = {} }", ["OnDestroy"] },
        { "return { Init = function() end, UpdateRedTip = function() end, OnMouseUpAsButton = function() end }",
          ["Init", "OnDestroy", "OnMouseUpAsButton", "UpdateRedTip"] },
        // Functions reached through a metatable are not seen.
        { "local base = { Start = function() end, OnDisable = function() end } return setmetatable({ Awake = function() end }, { __index = base })",
          ["Awake", "OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void MethodFlagsNameTheModulesOwnFunctions(string module, string[] expected)
    {
        world.Script("m", module);
        var behaviour = world.Bind("obj", "m");

        Assert.True(behaviour.luaSuccess);
        // Bit i of the mask stands for methodNames[i]. The shift needs 1UL: with an int, 1 << 45
        // would wrap to 1 << 13. Both sides are sorted because bit order is not the order of the
        // expected lists.
        var names = LuaBehaviour.methodNames.Where((_, i) => (behaviour.MethodFlag & (1UL << i)) != 0).Order(StringComparer.Ordinal);
        Assert.Equal(expected.Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void MethodTypeHasFiftyOneNamesInValueOrder()
    {
        // Indices 0 to 50 take one bit each, so they fit the 64 bits of MethodFlag.
        Assert.Equal(51, LuaBehaviour.methodNames.Length);
        Assert.Equal("OnDestroy", LuaBehaviour.methodNames[(int)LuaBehaviour.MethodType.OnDestroy]);
        Assert.Equal("UpdateRedTip", LuaBehaviour.methodNames[50]);
        // Ties the three together: Start has the value 45, so its flag is bit 45. Reordering the
        // enum or the names alone breaks this or the lookups above.
        Assert.Equal(1UL << 45, LuaBehaviour.methodFlags[(int)LuaBehaviour.MethodType.Start]);
    }

    /// <summary>
    /// The pid is the object's name with each "(Clone)" cut out, wherever it stands:
    /// "(Clone)He(Clone)ro" gives "Hero", and a bare "(Clone)" gives "". The match is
    /// case-sensitive, so "Hero (clone)" stays whole.
    /// </summary>
    [Theory]
    [InlineData("Hero", "Hero")]
    [InlineData("Hero(Clone)", "Hero")]
    [InlineData("Hero(Clone)(Clone)", "Hero")]
    [InlineData("(Clone)He(Clone)ro", "Hero")]
    [InlineData("Hero (clone)", "Hero (clone)")]
    [InlineData("(Clone)", "")]
    public void ArgsCarryTheObjectTheComponentAndThePid(string objectName, string pid)
    {
        // M is a global here, not a local, so that the test can reach the module's args by name.
        world.Script("m", "M = { args = {} } return M");
        var behaviour = world.Bind(objectName, "m");

        Assert.Equal(pid, world.Global("M.args.pid"));
        Assert.Same(behaviour, world.Global("M.args.behaviour"));
        Assert.Same(behaviour.SceneObject, world.Global("M.args.gameObject"));
    }

    [Fact]
    public void AModuleWithoutArgsGetsNoArgs()
    {
        // The binding fills an args table that the module brings along but does not create one,
        // and going without is no error.
        world.Script("m", "M = {} return M");
        Assert.True(world.Bind("obj", "m").luaSuccess);
        Assert.Null(world.Global("M.args"));
    }

    [Fact]
    public void MomentsReachTheModuleInEngineOrderWithTheTableAsSelf()
    {
        world.Script("m", AllMoments);
        var behaviour = world.Bind("obj", "m");
        // Binding alone brings Awake and OnEnable; Start waits for the first step of the loop.
        Assert.Equal("Awake,OnEnable", Calls());

        GameLoop.Step(0.02f);
        // Each call names the moment; "!self" or "!arg" would mark a wrong first or an extra argument.
        Assert.Equal("Awake,OnEnable,Start,FixedUpdate,LateUpdate", Calls());

        world.State.DoString("calls = {}");
        // Minimising the window pauses the application; restoring it resumes.
        ((HeadlessBackend)GameLoop.Backend).IsMinimized = true;
        // The steps may add other moments to the list, so only the pause entries are counted: one
        // when the window is minimised, one when it is restored. The exact match also rules out
        // "OnApplicationPause!arg", so the paused state is not passed to Lua.
        GameLoop.Step(0.001f);
        ((HeadlessBackend)GameLoop.Backend).IsMinimized = false;
        GameLoop.Step(0.001f);
        Assert.Equal(2, Calls().Split(',').Count(c => c == "OnApplicationPause"));

        world.State.DoString("calls = {}");
        // OnRecycle is called by the test itself. DestroyImmediate then runs OnDisable and
        // OnDestroy before it returns, so the results can be checked without another step.
        behaviour.OnRecycle();
        EngineObject.DestroyImmediate(behaviour.SceneObject);
        Assert.Equal("OnRecycle,OnDisable,OnDestroy", Calls());
        Assert.False(behaviour.luaSuccess);
        Assert.Null(behaviour.luaTable);
        Assert.Equal(IntPtr.Zero, behaviour.L);
    }

    [Fact]
    public void OneFileIsReadAndCompiledOnceAndRunOncePerObject()
    {
        // The chunk counts its own runs in a global. One read but two runs means the source is
        // shared while each object gets its own table, with n = 1 and n = 2. Lua numbers come back
        // as doubles, hence 2.0 and 1.0.
        world.Script("m", "runs = (runs or 0) + 1 return { args = {}, n = runs }");
        var a = world.Bind("a", "m");
        var b = world.Bind("b", "m");

        Assert.Equal(1, world.Reads["m"]);
        Assert.Equal(2.0, world.Global("runs"));
        Assert.Equal(1.0, a.luaTable!["n"]);
        Assert.Equal(2.0, b.luaTable!["n"]);
    }

    /// <summary>
    /// A null code means that no file is registered at all. A chunk that returns a string is taken
    /// to report its own error, and that text ends the log line. Returning nothing and returning
    /// nil are told apart by their messages.
    /// </summary>
    [Theory]
    [InlineData(null, "Lua file not find: missing", "error occurred while load file: missing, error: ")]
    [InlineData("return 'broken on purpose'", null, "error occurred while load file: m, error: broken on purpose")]
    [InlineData("return 42", null, "error occurred while load file: m, error: lua target unsupport: LUA_TNUMBER")]
    [InlineData("return nil", null, "error occurred while load file: m, error: lua target unsupport: LUA_TNIL")]
    [InlineData("local x = 1", null, "error occurred while load file: m, error: lua script file returns nothing: ")]
    [InlineData("error('boom')", null, "error occurred while load file: m, error: m:1: boom")]
    public void AModuleThatDoesNotLoadLeavesTheComponentUnbound(string? code, string? firstLine, string lastLinePrefix)
    {
        string name = code is null ? "missing" : "m";
        if (code is not null) world.Script(name, code);
        // Taken before the bind, so that a failed load which leaves its error or result on the Lua
        // stack shows as a different height afterwards.
        int top = world.State.Top;

        var behaviour = world.Bind("obj", name);

        Assert.False(behaviour.luaSuccess);
        Assert.Equal(top, world.State.Top);
        var errors = world.Errors;
        if (firstLine is not null) Assert.Equal(firstLine, errors[0]);
        // A failure can log several lines, so the last one that starts with "error occurred" is
        // compared; the missing file also logs its "not find" line first.
        Assert.StartsWith(lastLinePrefix, errors.Last(e => e.StartsWith("error occurred", StringComparison.Ordinal)));
    }

    [Fact]
    public void ACompileErrorIsLoggedByTheLoadAndByTheBinding()
    {
        world.Script("m", "return {");
        world.Bind("obj", "m");
        // The prefix stops after "m:1:" because the rest is the wording of Lua's parser. Both the
        // load and the binding log it, hence two matches.
        var loadLines = world.Errors.Where(e => e.StartsWith("error occurred while load file: m, error: m:1:", StringComparison.Ordinal));
        Assert.Equal(2, loadLines.Count());
    }

    [Fact]
    public void AnUnboundComponentLogsOnceNotEveryFrame()
    {
        var go = new SceneObject("nameless");
        // The object is active, so the component tries to bind as it is added, before luaFileName
        // can be set. That produces the "name is empty" line.
        var behaviour = go.AddComponent<LuaBehaviour>();
        for (int i = 0; i < 3; i++) GameLoop.Step(0.02f);

        Assert.Contains("Lua file name is empty ::: nameless", world.Errors);
        // Three steps bring many moments, yet the complaint about the missing binding may appear
        // just once.
        Assert.Single(world.Errors, e => e.StartsWith("lua file  not initialized when invoke method", StringComparison.Ordinal));

        world.Script("late", "return { Start = function() note('late') end }");
        behaviour.luaFileName = "late";
        // Reload also serves a component that has never been bound, once it has a file name.
        behaviour.Reload();
        Assert.True(behaviour.luaSuccess);
    }

    [Fact]
    public void ReloadReadsTheFileAgainAndKeepsTheFlagsItHad()
    {
        world.Script("m", "return { Start = function() note('old') end, FixedUpdate = function() end }");
        var first = world.Bind("a", "m");
        // Replaces the source under the same name. The bound component keeps the old functions
        // until Reload.
        world.Script("m", "return { Start = function() note('new') end }");

        first.Reload();
        first.InvokeMethodInternal(LuaBehaviour.MethodType.Start);
        first.InvokeMethodInternal(LuaBehaviour.MethodType.FixedUpdate);
        var later = world.Bind("b", "m");
        later.InvokeMethodInternal(LuaBehaviour.MethodType.Start);

        // One read for the first bind and one for Reload. The bind of "b" adds none: it takes the
        // source that Reload fetched, which is why both Start calls note "new".
        Assert.Equal(2, world.Reads["m"]);
        Assert.Equal("new,new", Calls());
        // The old module's bit stays: the forward finds no function now and says so.
        Assert.NotEqual(0UL, first.MethodFlag & (1UL << (int)LuaBehaviour.MethodType.FixedUpdate));
        Assert.Contains("cannot find lua method [FixedUpdate] in script m", world.Errors);
    }

    [Fact]
    public void AnInheritedOnDestroyIsStillCalledAndAMissingOneIsLogged()
    {
        // The flags ignore inherited functions, but the OnDestroy bit is set regardless, and the
        // call itself looks the function up through the metatable. So base's function runs, while
        // "plain" has none to find and logs a line.
        world.Script("inherits", "local base = { OnDestroy = function() note('base') end } return setmetatable({}, { __index = base })");
        world.Script("plain", "return {}");
        EngineObject.DestroyImmediate(world.Bind("a", "inherits").SceneObject);
        EngineObject.DestroyImmediate(world.Bind("b", "plain").SceneObject);

        Assert.Equal("base", Calls());
        Assert.Contains("cannot find lua method [OnDestroy] in script plain", world.Errors);
    }

    [Fact]
    public void TeardownFinishesWhenOnDestroyRaises()
    {
        world.Script("m", "return { OnDestroy = function() error('no way out') end }");
        var behaviour = world.Bind("obj", "m");
        // The button sits on its own object, so it outlives the component and can still be pressed
        // after the teardown.
        var button = new SceneObject("btn").AddComponent<Gearwick.Engine.UI.Button>();
        var clicked = world.Function("function() note('click') end");
        behaviour.AddClick(button.SceneObject, clicked);

        // The Lua error goes to the exception log instead of stopping the teardown: the table is
        // dropped, the click function is disposed and its listener is removed, so the press below
        // notes nothing.
        EngineObject.DestroyImmediate(behaviour.SceneObject);

        Assert.False(behaviour.luaSuccess);
        Assert.Null(behaviour.luaTable);
        Assert.True(clicked.IsDisposed);
        button.Press();
        Assert.Equal("", Calls());
        Assert.Contains(world.Lines(LogType.Exception), e => e.Contains("no way out", StringComparison.Ordinal));
    }

    [Fact]
    public void TeardownReleasesOnlyTheObjectsThisComponentPushed()
    {
        // holders keeps the module tables in the order of binding, so holders[1] belongs to the
        // first component and holders[2] to the second, and both stay readable after a teardown.
        world.Script("m", "local M = { args = {} } holders = holders or {} holders[#holders + 1] = M return M");
        var go = new SceneObject("shared");
        // While the object is inactive the components do not bind, which leaves time to set
        // luaFileName. SetActive(true) then binds both.
        go.SetActive(false);
        var first = go.AddComponent<LuaBehaviour>();
        first.luaFileName = "m";
        var second = go.AddComponent<LuaBehaviour>();
        second.luaFileName = "m";
        go.SetActive(true);

        EngineObject.DestroyImmediate(second);

        // The scene object was first pushed by the first component, so it stays reachable for it.
        Assert.Same(go, world.Global("holders[1].args.gameObject"));
        Assert.Same(first, world.Global("holders[1].args.behaviour"));
        Assert.Null(world.Global("holders[2].args.behaviour"));
    }

    [Fact]
    public void AfterQuitNoLuaFunctionRunsButReferencesAreReleased()
    {
        world.Script("m", AllMoments);
        var behaviour = world.Bind("obj", "m");
        // Drops the Awake and OnEnable noted during the bind. The module also defines OnDisable
        // and OnDestroy, so an empty list after Shutdown proves that neither was forwarded.
        world.State.DoString("calls = {}");

        GameLoop.Shutdown();

        Assert.Equal("", Calls());
        Assert.False(behaviour.luaSuccess);
    }

    [Fact]
    public void InvokeLuaMethodReturnsTheResults()
    {
        world.Script("m", "return { Sum = function(self, a, b) return a + b, self.tag end, tag = 'M', Nothing = function() end }");
        var behaviour = world.Bind("obj", "m");

        // The module table goes in as self ahead of the arguments: Sum(self, 2, 3) returns 5 and
        // self.tag. The integers come back as a double.
        Assert.Equal(new object?[] { 5.0, "M" }, behaviour.InvokeLuaMethod("Sum", 2, 3));
        // A function without results gives null, not an empty array, and so does a name that the
        // module lacks. Neither logs an error.
        Assert.Null(behaviour.InvokeLuaMethod("Nothing"));
        Assert.Null(behaviour.InvokeLuaMethod("Absent"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ALuaErrorInAForwardedFunctionComesOutAsALuaException()
    {
        world.Script("m", "return { Start = function() error('bad start') end }");
        var behaviour = world.Bind("obj", "m");
        int top = world.State.Top;

        // InvokeMethodInternal lets the error out to its caller, but must first bring the Lua
        // stack back to its earlier height.
        var e = Assert.Throws<LuaException>(() => behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.Start));
        Assert.Contains("bad start", e.Message);
        Assert.Equal(top, world.State.Top);
    }

    // The moment's function is kept after its first lookup; a module that changes it asks for a new lookup.
    [Theory]
    [InlineData("M.LateUpdate = function() note('second') end", "first,first,first")]
    [InlineData("M.LateUpdate = function() note('second') end M.args.behaviour:RefreshMoments()", "first,second,second")]
    [InlineData("M.LateUpdate = nil M.args.behaviour:RefreshMoments()", "first")]
    [InlineData("setmetatable(M, { __index = { LateUpdate = function() note('inherited') end } }) M.LateUpdate = nil M.args.behaviour:RefreshMoments()", "first,inherited,inherited")]
    public void AModuleThatChangesItsMomentFunctionIsFollowedOnceItAsks(string change, string expected)
    {
        // The change is spliced in after note('first'), so it takes effect during the first call.
        // With RefreshMoments, calls two and three use the new function; without it, the kept one
        // runs all three times.
        world.Script("m", "M = { args = {}, LateUpdate = function(self) note('first') " + change + " end } return M");
        var behaviour = world.Bind("obj", "m");
        for (int i = 0; i < 3; i++) behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.LateUpdate);

        Assert.Equal(expected, Calls());
        // Only the row that removes the function expects just "first". Its second and third calls
        // each find nothing and log a line, hence 2.
        Assert.Equal(expected == "first" ? 2 : 0, world.Errors.Count(e => e.Contains("cannot find lua method [LateUpdate] in script m", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMomentLookupThatRaisesIsLoggedWithItsErrorEachTime()
    {
        // Only the OnDestroy key raises; other missing keys read as nil, so the binding itself
        // succeeds.
        world.Script("m", "return setmetatable({}, { __index = function(t, k) if k == 'OnDestroy' then error('lookup failed') end end })");
        var behaviour = world.Bind("obj", "m");
        int top = world.State.Top;
        behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.OnDestroy);
        // The second call must look up and fail again: a failed lookup is not remembered as "no
        // function".
        behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.OnDestroy);

        Assert.Equal(2, world.Errors.Count(e => e.StartsWith("cannot find lua method [OnDestroy] in script m: ", StringComparison.Ordinal) && e.Contains("lookup failed", StringComparison.Ordinal)));
        Assert.Equal(top, world.State.Top);
    }

    [Fact]
    public void ReloadForwardsToTheFunctionsOfTheNewChunk()
    {
        world.Script("m", "return { LateUpdate = function() note('old') end }");
        var behaviour = world.Bind("obj", "m");
        // This call makes the component keep the old function, so the test also proves that Reload
        // lets go of it.
        behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.LateUpdate);
        world.Script("m", "return { LateUpdate = function() note('new') end }");
        behaviour.Reload();
        behaviour.InvokeMethodInternal(LuaBehaviour.MethodType.LateUpdate);

        Assert.Equal("old,new", Calls());
    }

    [Fact]
    public void LuaReachesTheComponentThroughItsBindings()
    {
        // The types must be bound before world.Bind, since Awake already uses the component's
        // methods.
        HostBindings.Bind(world.State.Types, HostBindings.ScriptComponents);
        world.Script("m", """
            local M = { args = {} }
            function M:Ping(x) note('ping' .. x) end
            function M:Awake()
              local b = self.args.behaviour
              b:InvokeLuaMethod('Ping', 7)
              note(tostring(b:PushSelfTable()))
              note(tostring(b.luaSuccess) .. ':' .. b.luaFileName .. ':' .. LuaBehaviour.ArgsName)
              note(tostring(LuaBehaviour.MethodType.Start))
            end
            return M
            """);
        world.Bind("obj", "m");

        // luaSuccess is already true while Awake runs. The enum value arrives in Lua as the number
        // 45.
        Assert.Equal("ping7,true,true:m:args,45", Calls());
    }

    [Fact]
    public void LuaCallsInvokeLuaMethodWithATableOfArgumentsOrLooseOnesAndReadsTheResults()
    {
        HostBindings.Bind(world.State.Types, HostBindings.ScriptComponents);
        // The table { 2, 3 } is spread into a and b, while { n = 7 }, which has no list items,
        // arrives whole as the one argument; were it spread, Count would return -1. The results
        // are a host array, so Lua indexes it from 0 and reads its Length.
        world.Script("m", """
            local M = { args = {} }
            function M:Sum(a, b, c) return a + b + (c or 0), self == M end
            function M:Count(t) return type(t) == 'table' and t.n or -1 end
            function M:Awake()
              local b = self.args.behaviour
              local r1 = b:InvokeLuaMethod('Sum', { 2, 3 })
              local r2 = b:InvokeLuaMethod('Sum', 2, 3, 4)
              local r3 = b:InvokeLuaMethod('Count', { n = 7 })
              note(r1[0] .. ':' .. tostring(r1[1]) .. ':' .. r1.Length)
              note(r2[0])
              note(r3[0])
            end
            return M
            """);
        world.Bind("obj", "m");

        Assert.Equal("5:true:2,9,7", Calls());
        Assert.Empty(world.Errors);
    }
}
