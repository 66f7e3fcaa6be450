/*
 * Calls the members bound to Lua with missing, nil and wrongly typed arguments, and checks that
 * failures come back as proper Lua errors. The main test registers the host bindings, loads a Lua
 * sweep, and feeds it the method names that reflection finds for each registered type, first
 * through the class table and then through the instance metatable. The sweep counts calls and
 * errors and collects messages that contain raw .NET text. The smaller tests pin exact messages,
 * array indexing and the line number an error reports.
 */
using System.Reflection;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Tests.Script;

/// <summary>
/// Every bound member of the host's types, called from Lua with nil and with values of the wrong type:
/// each call returns or raises a Lua error, and none takes the process down or hands Lua a raw .NET text.
/// </summary>
[Collection(CoreGlobalState.Name)]
public class BoundSurfaceAbuseTests
{
    // Members that would start a second program or stop this one when they work as meant.
    static readonly string[] Skipped = ["RestartApp", "Quit", "QuitGame", "Close", "Dispose"];

    /// <summary>
    /// Running this chunk defines the global functions and returns the results table, which the
    /// functions keep as an upvalue, so C# reads the totals from it after the sweep. The global
    /// "skipped" must exist before sweep is called. names is a .NET list, hence the index i - 1.
    /// Without a self, a member gets 2 + 4 * 2 = 10 calls, and with one 2 + 4 * 2 = 10 more.
    /// </summary>
    const string Sweep = """
        local results = { calls = 0, errors = 0, raw = {} }
        local wrong = { {}, 'x', 12.5, true }
        local function try(name, f, ...)
          results.calls = results.calls + 1
          local ok, e = pcall(f, ...)
          if not ok then
            results.errors = results.errors + 1
            e = tostring(e)
            if e:find('Object reference not set', 1, true) or e:find('Value cannot be null', 1, true) then
              results.raw[#results.raw + 1] = name .. ': ' .. e
            end
          end
        end
        -- lookup(key) finds a member the way a script's lookup does, which builds it on first use.
        function sweep(name, lookup, names, self)
          for i = 1, names.Count do
            local key = names[i - 1]
            local found, f = pcall(lookup, key)
            if found and type(f) == 'function' and not skipped[key] then
              local label = name .. '.' .. key
              try(label, f)
              try(label, f, nil)
              for _, w in ipairs(wrong) do try(label, f, w) try(label, f, w, w) end
              if self ~= nil then
                try(label, f, self)
                try(label, f, self, nil)
                for _, w in ipairs(wrong) do try(label, f, self, w) try(label, f, self, w, w, w) end
              end
            end
          end
        end
        function classLookup(cls) return function(k) return cls[k] end end
        function instanceLookup(index, self) return function(k) return index(self, k) end end
        return results
        """;

    [Fact]
    public void Nil_and_wrong_types_give_lua_errors_for_every_bound_member()
    {
        using var host = new ScriptTestHost();
        var state = host.Lua;
        // StateSource is static, so the old value is restored in the finally block. Bound members
        // that look up the current state get this test's one meanwhile.
        var saved = LuaBehaviour.StateSource;
        LuaBehaviour.StateSource = () => state;
        try
        {
            HostBindings.Register(state);
            // Builds a Lua set such as { ['Quit'] = true }, so the sweep can test a name with one
            // lookup.
            state.DoString("skipped = { " + string.Join(", ", Skipped.Select(s => "['" + s + "'] = true")) + " }");
            var results = (LuaTable)state.DoString(Sweep)[0]!;
            var sweep = state.GetFunction("sweep")!;
            var classLookup = state.GetFunction("classLookup")!;
            var instanceLookup = state.GetFunction("instanceLookup")!;
            // ToList takes a copy, so the loop does not depend on the registry staying unchanged
            // while swept members run.
            foreach (var (type, luaName) in state.Types.Registered.ToList())
            {
                // A type may have no table under its name. Only the static part is left out then,
                // and its instance members are still swept.
                var classTable = state.GetTable(luaName);
                if (classTable is not null)
                    sweep.Call(luaName, classLookup.Call(classTable)[0], MethodNames(type, BindingFlags.Static), null);
                var instance = Instance(type);
                // The instance can be null. The lookup then runs with a nil self under pcall, and
                // sweep leaves out the calls that pass a receiver.
                sweep.Call(luaName + ":", instanceLookup.Call(IndexFunction(state, type), instance)[0], MethodNames(type, BindingFlags.Instance), instance);
            }
            var raw = (LuaTable)results["raw"]!;
            // Joining the messages puts the name of every offending member into the failure
            // output. The Lua list starts at 1, so the range does too.
            Assert.Equal("", string.Join("\n", Enumerable.Range(1, raw.Length).Select(i => raw[(double)i])));
            // These floors keep the test from passing emptily, for instance if lookups failed and
            // hardly anything was called.
            Assert.True((double)results["calls"]! > 1000);
            Assert.True((double)results["errors"]! > 500);
            // The state must still evaluate code after all the errors.
            Assert.Equal(2.0, host.Eval("1 + 1"));
        }
        finally { LuaBehaviour.StateSource = saved; }
    }

    [Fact]
    public void Raw_state_members_refuse_nil_and_the_state_reads_as_an_object()
    {
        using var host = new ScriptTestHost();
        HostBindings.Register(host.Lua);
        // Where no cjson global exists, the second argument falls back to nil, so both calls must
        // be refused either way. Only the nil case has a fixed message.
        var r = host.Lua.DoString("""
            local okNil, eNil = pcall(LuaBehaviour.GetLuaValue, nil)
            local okNull, eNull = pcall(LuaBehaviour.GetLuaValue, cjson and cjson.null or nil)
            local state = LuaManager.Instance.State
            return okNil, eNil, okNull, type(state), state.Top
            """);
        Assert.Equal(false, r[0]);
        Assert.Equal("bad argument #1 to 'GetLuaValue' (light userdata expected, got nil)", r[1]);
        Assert.Equal(false, r[2]);
        Assert.Equal("userdata", r[3]);
        Assert.IsType<double>(r[4]);
    }

    [Fact]
    public void Arrays_from_host_members_read_zero_based_in_lua()
    {
        using var host = new ScriptTestHost();
        HostBindings.Register(host.Lua);
        // The literal table counts from 1 on the Lua side, but the array that comes back counts
        // from 0: a[0] is 5 and a[2] is 7. Index 3 is the first one past the end and raises an
        // error.
        var r = host.Lua.DoString("""
            local a = EncryptHelper.ArrayDecrypt(EncryptHelper.ArrayEncrypt({ 5, 6, 7 }))
            local ok, e = pcall(function() return a[3] end)
            return a[0], a[2], a.Length, ok, e
            """);
        Assert.Equal(new object?[] { 5.0, 7.0, 3.0, false }, r.Take(4));
        Assert.EndsWith("array index 3 out of range (Length 3)", (string)r[4]!);
    }

    [Theory]
    [InlineData("Util.Uid()", "bad argument #1 to 'Uid' (string expected, got nil)")]
    [InlineData("Util.md5(nil)", "bad argument #1 to 'md5' (string expected, got nil)")]
    [InlineData("SceneObject.New('o'):SetActive('yes')", "bad argument #1 to 'SetActive' (boolean expected, got string)")]
    public void Host_members_name_the_bad_argument_at_the_callers_line(string call, string message)
    {
        using var host = new ScriptTestHost();
        HostBindings.Register(host.Lua);
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString("local x = 1\n" + call));
        Assert.Equal(LuaState.DoStringChunkName + ":2: " + message, e.Message);
    }

    /// <summary>
    /// IsSpecialName leaves out property accessors, event accessors and operators. FlattenHierarchy
    /// adds public statics of base classes, and Distinct reduces overloads to one name. "New" is
    /// appended because constructors are not among the methods; where a type has none, the sweep
    /// finds no function and moves on.
    /// </summary>
    static List<string> MethodNames(Type type, BindingFlags kind) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.FlattenHierarchy | kind).Where(m => !m.IsSpecialName)
            .Select(m => m.Name).Append("New").Distinct().ToList();

    // The __index function of the type's instance metatable.
    static LuaFunction IndexFunction(LuaState state, Type type)
    {
        // The raw read takes __index from the metatable itself without triggering metamethods.
        // ToObject needs the value still on the stack, and the finally block then resets the top,
        // so the stack is balanced even after a throw.
        var L = state.L;
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, state.Types.MetatableRef(type));
            RawGetField(L, -1, "__index");
            return (LuaFunction)state.ToObject(L, -1)!;
        }
        finally { lua_settop(L, top); }
    }

    // A live object of the type where one is easy to make, so instance members see real receivers too.
    static object? Instance(Type type)
    {
        // Components are created through AddComponent because they need an owner, and other types
        // only with a public parameterless constructor. A constructor that throws gives null, so
        // one awkward type does not end the whole sweep.
        try
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract) return new SceneObject("abuse " + type.Name).AddComponent(type);
            if (type == typeof(SceneObject)) return new SceneObject("abuse");
            if (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(EngineObject).IsAssignableFrom(type))
                return Activator.CreateInstance(type);
        }
        catch (Exception) { }
        return null;
    }
}
