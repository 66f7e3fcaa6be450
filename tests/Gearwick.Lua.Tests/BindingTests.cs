/*
 * Runs scripts against host types and checks what crosses between Lua and the host in both
 * directions: overload choice, conversions, members, delegates, strings, vectors and errors. Tests
 * use the state from LuaTestBase, except the two that depend on the invoker setting or on
 * registration order, which create their own. Several define a Lua global in one chunk and use it
 * from a later call, so the order of their statements matters. Lua numbers reach the host as
 * doubles, hence expected values such as 3.0.
 */
using System.Numerics;

namespace Gearwick.Lua.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because a test here
/// changes the static Overload.InterpretedCalls.
/// </summary>
[Collection("lua-global")]
public class BindingTests : LuaTestBase
{
    /// <summary>
    /// Overloads are chosen by value as well as type: 3 and 3.5 are both Lua numbers, yet they pick
    /// int and float. A nil in place of an optional argument takes its default, so Greet('bob',
    /// nil, 2) still says hello, twice.
    /// </summary>
    [Theory]
    [InlineData("Sample.Pick(3)", "int")]
    [InlineData("Sample.Pick(3.5)", "float")]
    [InlineData("Sample.Pick('x')", "string")]
    [InlineData("Sample.Pick(Sample.Shared)", "sample")]
    [InlineData("Sample.Pick(1, 2)", "two")]
    [InlineData("Sample.Greet('bob')", "hello bob;")]
    [InlineData("Sample.Greet('bob', 'hi')", "hi bob;")]
    [InlineData("Sample.Greet('bob', nil, 2)", "hello bob;hello bob;")]
    [InlineData("Sample.Sum()", 0.0)]
    [InlineData("Sample.Sum(1, 2, 3, 4)", 10.0)]
    [InlineData("Sample.Add(1.5, 2)", 3.5)]
    [InlineData("Sample.Tag", "sample")]
    [InlineData("Sample.Shared.Name", "shared")]
    [InlineData("Sample.Shared:Shout()", "SHARED!")]
    [InlineData("Sample.Shared:Shout('?')", "SHARED?")]
    [InlineData("Mood.Angry", 5.0)]
    [InlineData("Sample.Worse(Mood.Calm)", 5.0)]
    [InlineData("Sample.Shared == Sample.Shared", true)]
    [InlineData("tostring(Sample.Shared)", "Sample(shared)")]
    [InlineData("Sample.New().Fixed", 7.0)]
    [InlineData("Sample().Level2", 0.0)]
    [InlineData("#Sample.Range(4)", 4.0)]
    [InlineData("Sample.Range(4)[3]", 3.0)]
    [InlineData("Sample.Map()['b']", 2.0)]
    [InlineData("Sample.Map()['zz']", null)]
    [InlineData("Sample.Apply(function(a, b) return a * b end, 6, 7)", 42.0)]
    [InlineData("Sample.CountKeys({ a = 1, b = 2, c = 3 })", 6.0)]
    public void Calls_pick_overloads_and_convert_values(string expression, object? expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    // Members are built on their first lookup: each case's first touch of a member is a different form.
    [Theory]
    [InlineData("Sample.Counter = 4 return Sample.Counter", 4.0)]
    [InlineData("local s = Sample.New() s.Name = 'n' return s.Name", "n")]
    [InlineData("local s = Sample.New() s.Level = 3 return s.Level2", 6.0)]
    [InlineData("Sample.Add = function() return 'mine' end return Sample.Add(1, 2)", "mine")]
    [InlineData("return Sample().Fixed + Sample.New().Fixed", 14.0)]
    [InlineData("local s = Sample.New() return s.Missing == nil and Sample.Missing == nil and s.Shout ~= nil", true)]
    [InlineData("local ok, e = pcall(function() Sample.New().Fixed = 1 end) return e", "LuaState.DoString:1: member 'Fixed' of Sample cannot be set")]
    [InlineData("local ok, e = pcall(function() Sample.New().Mix = 1 end) return e", "LuaState.DoString:1: member 'Mix' of Sample cannot be set")]
    public void Members_work_whatever_their_first_use(string chunk, object expected)
    {
        // The pcall cases return only the message, which must name the member, its class and the
        // line of the assignment.
        Assert.Equal(expected, Lua.DoString(chunk).FirstOrDefault());
    }

    // A member's first calls run interpreted and later ones compiled: both forms give the same results and errors.
    [Fact]
    public void Interpreted_and_compiled_invokers_agree()
    {
        // The helper counts with select('#', ...), so a nil result is written as "nil" instead of
        // ending the list. The extra parentheses around select keep only the first of the values
        // it returns.
        const string chunk = """
            local out = {}
            local function add(...) for i = 1, select('#', ...) do out[#out + 1] = tostring((select(i, ...))) end end
            add(Sample.Pick(3), Sample.Pick(3.5), Sample.Greet('bob', nil, 2), Sample.Sum(1, 2, 3))
            add(Sample.TryParse('41'))
            add(Sample.Twice(5, 'ab'))
            add(Sample.Map()['zz'], Sample.Range(3)[2], #Sample.Range(4))
            local s = Sample.New() s.Name = 'n' s.Level = 2
            add(s.Name, s.Level2, s:Mix(1, 2, 3), s:Shout())
            add(pcall(Sample.Throws, 'boom'))
            add(pcall(function() return Sample.Range(2)[5] end))
            return table.concat(out, ',')
            """;
        // Runs the chunk in a fresh state, so that its members are built under the given setting
        // and nothing carries over between the two runs.
        string Run(int interpretedCalls)
        {
            // The setting is static, so it is put back even when the script fails.
            int saved = Overload.InterpretedCalls;
            Overload.InterpretedCalls = interpretedCalls;
            try
            {
                using var state = new LuaState();
                state.Types.Register<Sample>();
                state.Types.Register(typeof(SampleExtensions));
                return (string)state.DoString(chunk)[0]!;
            }
            finally { Overload.InterpretedCalls = saved; }
        }

        // With 0 no call is interpreted; with int.MaxValue the chunk's few calls never reach the
        // compiled form.
        string compiled = Run(0), interpreted = Run(int.MaxValue);
        // Follows the chunk in order. For example, TryParse('41') adds true and 41, Twice(5, 'ab')
        // adds 10 and abab, and Level 2 reads as 4 through Level2. The closing false comes from
        // the first pcall.
        Assert.StartsWith("int,float,hello bob;hello bob;,6,true,41,10,abab,nil,2,4,n,4,7,N!,false,", compiled);
        Assert.Contains("boom", compiled);
        Assert.Contains("Index was out of range", compiled);
        // The joined text includes both error messages, so these must agree to the letter as well.
        Assert.Equal(compiled, interpreted);
    }

    [Fact]
    public void Extension_classes_registered_late_reach_types_already_in_use()
    {
        using var state = new LuaState();
        state.Types.Register<Sample>();
        // Uses the type before the extension class is known. If its members were fixed at this
        // point, Shout would stay missing below.
        state.DoString("local s = Sample.Shared return s.Name");
        state.Types.Register(typeof(SampleExtensions));
        Assert.Equal("SHARED!", state.DoString("return Sample.Shared:Shout()").FirstOrDefault());
    }

    // ASCII is widened in one pass; anything else must still decode as UTF-8, wherever it starts.
    [Theory]
    [InlineData("''", "")]
    [InlineData("'plain ascii'", "plain ascii")]
    [InlineData("'caf\\195\\169'", "café")]
    [InlineData("'\\228\\184\\173\\230\\150\\135'", "中文")]
    [InlineData("'\\240\\159\\152\\128!'", "\U0001F600!")]
    [InlineData("'ab\\255c'", "ab\uFFFDc")]
    [InlineData("string.rep('x', 300) .. '\\195\\169'", null)]
    public void Lua_strings_reach_the_host_as_their_utf8_text(string lua, string? expected)
    {
        // The doubled backslashes leave the decimal escapes to Lua: \195\169 are the two UTF-8
        // bytes of é. A lone byte 255 is not valid UTF-8 and becomes U+FFFD.
        Lua.DoString("Sample.Keep(" + lua + ")");
        // Attributes accept only constants, so null stands for the long case built here. The +
        // binds before the ??, so the fallback is the whole text: 300 times x, then é.
        Assert.Equal(expected ?? new string('x', 300) + "é", Sample.Kept);
    }

    [Fact]
    public void Strings_passed_again_and_again_keep_their_own_text_when_lua_reuses_their_memory()
    {
        // Collected strings free their memory, and Lua places new strings of the same size there:
        // each call must still see the text it was given.
        var r = Lua.DoString(@"
            local bad = 0
            for i = 1, 20000 do
              local s = string.format('%08d', i)
              if Sample.Greet(s) ~= 'hello ' .. s .. ';' then bad = bad + 1 end
              if i % 97 == 0 then collectgarbage() end
            end
            return bad");
        // The result counts mismatches. Padding to eight digits gives every string the same
        // length, and a full collection on each 97th round, 206 in all, frees memory for reuse.
        Assert.Equal(new object?[] { 0.0 }, r);
    }

    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        // The method's own result comes first, then its out and ref values. A call at the end of a
        // return list passes on all its results, so the failed parse adds both false and 0.
        var r = Lua.DoString("local ok, v = Sample.TryParse('41') local a, b = Sample.Twice(5, 'ab') return ok, v, a, b, Sample.TryParse('x')");
        Assert.Equal(new object?[] { true, 41.0, 10.0, "abab", false, 0.0 }, r);
    }

    [Fact]
    public void Properties_and_fields_read_and_write_on_objects_and_classes()
    {
        var r = Lua.DoString(@"
            local s = Sample.New()
            s.Name = 'ann'; s.Level = 3
            Sample.Counter = 9
            return s.Name, s.Level, s.Level2, Sample.Counter, s:Mix(1, 2, 3)");
        // Level2 gives 6 after Level was set to 3, so the write reached the host object and not
        // just a Lua-side copy.
        Assert.Equal(new object?[] { "ann", 3.0, 6.0, 9.0, 7.0 }, r);
        var e = Assert.Throws<LuaException>(() => Lua.DoString("Sample.New().Fixed = 1"));
        Assert.Contains("cannot be set", e.Message);
    }

    [Fact]
    public void Byte_strings_keep_zero_bytes_both_ways()
    {
        // Lua sees the four bytes a, 0, b, 0. A conversion that stopped at the first zero would
        // give length 1.
        var r = Lua.DoString("local s = Sample.Echo('a\\0b\\0') return #s, s:byte(2), s");
        Assert.Equal(4.0, r[0]);
        Assert.Equal(0.0, r[1]);
        Lua.DoString("function echo(b) return #b, Sample.Echo(b) end");
        var back = Lua.GetFunction("echo")!.Call(new byte[] { 0, 1, 0, 255 });
        Assert.Equal(4.0, back[0]);
        // A Lua string returned to the host is decoded as text, so byte 255 comes back as U+FFFD
        // while the zeros survive.
        Assert.Equal("\0\u0001\0\uFFFD", back[1]);
    }

    [Fact]
    public void Delegates_and_events_run_lua_functions()
    {
        // Each passes indexes from 0, hence "0x,1y". The handler is kept in a local because Remove
        // must be given the same function as Add; after that "two" is no longer heard.
        var r = Lua.DoString(@"
            local seen = {}
            Sample.Each({'x', 'y'}, function(i, s) seen[#seen + 1] = i .. s end)
            local s = Sample.New()
            local heard = {}
            local function h(t) heard[#heard + 1] = t end
            s.Said:Add(h)
            s:Say('one')
            s.Said:Remove(h)
            s:Say('two')
            return table.concat(seen, ','), table.concat(heard, ',')");
        Assert.Equal(new object?[] { "0x,1y", "one" }, r);
    }

    [Fact]
    public void Host_exceptions_and_bad_arguments_reach_lua_as_errors()
    {
        // Three sources of failure: an exception thrown by the host method, a wrong argument to
        // Add, and a table that fits none of the overloads of Pick.
        var r = Lua.DoString(@"
            local ok1, e1 = pcall(Sample.Throws, 'boom')
            local ok2, e2 = pcall(Sample.Add, 'x', 1)
            local ok3, e3 = pcall(function() return Sample.Pick({}) end)
            return ok1, e1, ok2, e2, ok3, e3");
        Assert.Equal(false, r[0]);
        Assert.Contains("boom", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Contains("number expected", (string)r[3]!);
        Assert.Equal(false, r[4]);
        Assert.Contains("no overload of Pick", (string)r[5]!);
    }

    [Fact]
    public void Errors_raised_in_lua_carry_message_and_traceback()
    {
        Lua.DoString("function fail() error('bad thing') end");
        var e = Assert.Throws<LuaException>(() => Lua.CallFunction("fail"));
        // Contains, not Equal, because Lua's error puts the chunk name and line before the
        // message.
        Assert.Contains("bad thing", e.Message);
        Assert.Contains("stack traceback", e.LuaTraceback);
        var syntax = Assert.Throws<LuaException>(() => Lua.DoString("x = = 1"));
        Assert.StartsWith(LuaState.DoStringChunkName + ":1:", syntax.Message);
    }

    [Fact]
    public void Namespaces_become_nested_tables_and_destroyed_objects_read_as_nil()
    {
        var prop = new Prop("rock");
        Lua.DoString("function keep(p) held = p return p.Name end");
        Assert.Equal("rock", Lua.GetFunction("keep")!.Call(prop)[0]);
        // Killed while the global held still refers to it. Reading a member through that old
        // reference must raise an error, whereas passing the object in again must give nil.
        prop.Kill();
        Assert.Equal(true, Eval("type(Game.Things.Prop.New) == 'function'"));
        var e = Assert.Throws<LuaException>(() => Lua.DoString("return held.Name"));
        Assert.Contains("destroyed", e.Message);
        Lua.DoString("function give(p) return p == nil end");
        Assert.Equal(true, Lua.GetFunction("give")!.Call(prop)[0]);
    }

    [Fact]
    public void Vector_types_round_trip_as_tables()
    {
        var r = Lua.DoString(@"
            local v = Sample.Scale(Vector3.New(1, 2, 3), 2)
            return v.x, v.y, v.z, (v + Vector3.New(1, 1, 1)).x, v");
        // Scaling (1, 2, 3) by 2 gives 2, 4, 6, and adding (1, 1, 1) makes x 3, so the table also
        // supports arithmetic.
        Assert.Equal(new object?[] { 2.0, 4.0, 6.0, 3.0 }, r.Take(4));
        Assert.Equal(new Vector3(2, 4, 6), r[4]);
        Lua.DoString("function id(x) return x end");
        var id = Lua.GetFunction("id")!;
        // Vector4 and Quaternion both have four components, so the table must keep enough to come
        // back as the right type.
        foreach (var value in new object[] { new Vector2(1, 2), new Vector4(1, 2, 3, 4), new Quaternion(0, 0, 1, 0) })
            Assert.Equal(value, id.Call(value)[0]);
    }

    [Fact]
    public void Function_lookup_by_dotted_name_logs_a_miss()
    {
        // Capturing starts before the lookups so that neither miss can go unseen.
        var lines = CaptureLog();
        Lua.DoString("Network = { OnMessage = function(id, body) return id + #body end }");
        // The arguments arrive as the number 3 and a string of length 4, which add up to 7.
        Assert.Equal(7.0, Lua.CallFunction("Network.OnMessage", 3, "abcd")![0]);
        Assert.Null(Lua.CallFunction("Network.Missing"));
        // Here the lookup fails at the first part already, as Nope does not exist, and still gives
        // null without throwing.
        Assert.Null(Lua.GetFunction("Nope.Deeper"));
        // Two misses must leave exactly two lines, so a miss may not be logged twice.
        Assert.Equal(2, lines.Count(l => l.Contains("Network.Missing") || l.Contains("Nope.Deeper")));
    }
}
