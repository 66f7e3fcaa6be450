/*
 * Checks the failure side of the Lua binding and the cap on Lua's memory. Scripts run in the state
 * supplied by LuaTestBase and act on the host class Sample; a fault must surface as a LuaException
 * with an exact text, and the state must stay usable afterwards. Both classes belong to the
 * "lua-global" collection, so xUnit does not run them in parallel with each other.
 */
namespace Gearwick.Lua.Tests;

/// <summary>What a script sees when it hands the binding wrong values, and how host arrays read from Lua.</summary>
[Collection("lua-global")]
public class BindingFaultTests : LuaTestBase
{
    /// <summary>
    /// Indexes start at 0 as in the host, yet # gives the full length, 3, just as Length does. An
    /// unknown member reads as nil.
    /// </summary>
    [Theory]
    [InlineData("Sample.Numbers[0]", 10.0)]
    [InlineData("Sample.Numbers[2]", 30.0)]
    [InlineData("Sample.Numbers.Length", 3.0)]
    [InlineData("#Sample.Numbers", 3.0)]
    [InlineData("Sample.Words()[1]", "b")]
    [InlineData("Sample.Numbers.nothing", null)]
    public void Host_arrays_read_zero_based_with_their_length(string expression, object? expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Host_arrays_take_writes_and_refuse_indexes_out_of_range()
    {
        // The global held keeps the array alive for the later chunks, which must all see the same
        // host array.
        Lua.DoString("local a = Sample.Words() a[0] = 'z' held = a");
        Assert.Equal("z", Eval("held[0]"));
        Assert.Equal(new[] { "z", "b" }, (string[])Eval("held")!);
        // With Length 2 only indexes 0 and 1 are valid. A write past the end is refused instead of
        // growing the array as a Lua table would.
        foreach (var (code, text) in new[] { ("return held[2]", "array index 2 out of range (Length 2)"),
                                             ("return held[-1]", "array index -1 out of range (Length 2)"),
                                             ("held[5] = 'x'", "array index 5 out of range (Length 2)") })
        {
            var e = Assert.Throws<LuaException>(() => Lua.DoString(code));
            Assert.Equal(LuaState.DoStringChunkName + ":1: " + text, e.Message);
        }
    }

    /// <summary>
    /// Positions count from the first written argument, so the object before the colon is not
    /// counted: in Mix(1, true, 2) the boolean is #2.
    /// </summary>
    [Theory]
    // Every message names the member, the argument's position and what it wanted, at the caller's line.
    [InlineData("Sample.Upper()", "bad argument #1 to 'Upper' (string expected, got nil)")]
    [InlineData("Sample.Upper(nil)", "bad argument #1 to 'Upper' (string expected, got nil)")]
    [InlineData("Sample.Add(1, {})", "bad argument #2 to 'Add' (number expected, got table)")]
    [InlineData("Sample.SetFlag('yes')", "bad argument #1 to 'SetFlag' (boolean expected, got string)")]
    [InlineData("Sample.SetFlag(1)", "bad argument #1 to 'SetFlag' (boolean expected, got number)")]
    [InlineData("Sample.Sum(1, 'x')", "bad argument #2 to 'Sum' (number expected, got string)")]
    [InlineData("Sample.New():Mix(1, true, 2)", "bad argument #2 to 'Mix' (number expected, got boolean)")]
    [InlineData("Sample.Peek(nil)", "bad argument #1 to 'Peek' (light userdata expected, got nil)")]
    [InlineData("Sample.Peek(5)", "bad argument #1 to 'Peek' (light userdata expected, got number)")]
    public void Argument_errors_name_member_position_and_expected_type(string call, string message)
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoString("\n" + call));
        Assert.Equal(LuaState.DoStringChunkName + ":2: " + message, e.Message);
    }

    [Fact]
    public void Booleans_and_nil_still_set_a_flag()
    {
        // Setting true first makes the change to false by nil visible.
        Lua.DoString("Sample.SetFlag(true)");
        Assert.True(Sample.Flag);
        Lua.DoString("Sample.SetFlag(nil)");
        Assert.False(Sample.Flag);
    }

    [Fact]
    public void A_member_the_binding_cannot_carry_is_left_out_and_the_rest_binds()
    {
        Assert.Null(Eval("Sample.Opener"));
        Assert.Equal("X", Eval("Sample.Upper('x')"));
    }
}

/// <summary>The capped allocator: a runaway script gets Lua's memory error, the state lives on.</summary>
[Collection("lua-global")]
public class MemoryLimitTests : LuaTestBase
{
    /// <summary>
    /// The table keeps every string reachable, and the appended #t makes each one different, so
    /// nothing can be collected or shared. At about 100 kB a round, a 48 MiB limit is reached after
    /// roughly 500 rounds.
    /// </summary>
    const string Runaway = "local t = {} while true do t[#t + 1] = string.rep('x', 100000) .. #t end";

    [Fact]
    public void A_runaway_script_gets_not_enough_memory_and_the_state_goes_on()
    {
        Lua.MemoryLimit = 48L << 20;
        var e = Assert.Throws<LuaException>(() => Lua.DoString(Runaway));
        Assert.Equal("not enough memory", e.Message);
        // The failed script's table is no longer reachable, so a collection must bring usage below
        // 8 MiB.
        Lua.Collect();
        Assert.True(Lua.MemoryBytes < 8L << 20);
        Assert.Equal(2.0, Eval("1 + 1"));
        // Inside Lua a pcall sees the same error.
        Assert.Equal(new object?[] { false, "not enough memory" }, Lua.DoString("return pcall(function() " + Runaway + " end)"));
    }

    [Fact]
    public void Host_callbacks_near_the_limit_still_push_their_results()
    {
        Lua.MemoryLimit = 48L << 20;
        // Each round fills the heap close to the limit, then a host call pushes a fresh large string.
        var r = Lua.DoString(@"
            local big = string.rep('y', 4000000)
            local fills, ok, err = {}, nil, nil
            ok, err = pcall(function() while true do fills[#fills + 1] = string.rep('f', 1000000) .. #fills end end)
            local up = Sample.Upper(big)
            fills = nil
            return ok, err, #up");
        // The filler strings are still referenced during the call to Upper, so collecting cannot
        // make room for its result of 4,000,000 characters. It must arrive all the same.
        Assert.Equal(new object?[] { false, "not enough memory", 4000000.0 }, r);
    }
}
