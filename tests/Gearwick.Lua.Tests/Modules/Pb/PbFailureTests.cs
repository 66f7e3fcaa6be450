/*
 * Checks how pb reports failure, which takes two forms. Bad data, bad tables and unknown types
 * come back as return values, nil or false followed by a message, while arguments of the wrong Lua
 * type raise an error that pcall must catch. Cases run as Lua chunks against the schemas loaded by
 * the base class, and results are compared as tostring text, so a Lua nil reads "nil".
 */
namespace Gearwick.Lua.Tests.Modules.Pb;

public class PbFailureTests : PbTestBase
{
    /// <summary>
    /// The hex is raw wire data for test.All, where a tag is number * 8 + wire type. 72 is 114 = 14
    /// * 8 + 2, the string field str, whose length 05 is followed by one byte. 9B 06 is 795 = 99 *
    /// 8 + 3, opening group 99, and 9C 07 is 924 = 115 * 8 + 4, closing group 115 instead.
    /// </summary>
    [Theory]
    [InlineData("08", "truncated")]                 // varint value missing
    [InlineData("0896", "truncated")]               // varint cut inside
    [InlineData("720561", "truncated")]             // length beyond the data
    [InlineData("3D0100", "truncated")]             // fixed32 cut short
    [InlineData("8A01028A", "truncated")]           // nested message cut inside
    [InlineData("0F", "wire type")]                 // wire type 7
    [InlineData("00", "field number")]              // field number 0
    [InlineData("08FFFFFFFFFFFFFFFFFFFF01", "varint")] // 11-byte varint
    [InlineData("9B06", "truncated")]               // group never closed
    [InlineData("9B069C07", "group")]               // group closed by another number
    public void Bad_bytes_give_nil_and_a_message(string hex, string expected)
    {
        Lua.SetBytes("DATA", Convert.FromHexString(hex));
        var r = Lua.Eval("return pb.decode('test.All', DATA)");
        Assert.Equal("nil", r[0]);
        Assert.Contains(expected, r[1]);
    }

    /// <summary>
    /// In a map the message names the entry's own field, so a bad value in counts is reported as
    /// 'value'. The last case makes a table its own child, which only a depth limit can end.
    /// </summary>
    [Theory]
    [InlineData("return pb.encode('test.Nope', {})", "does not exist")]
    [InlineData("return pb.decode('test.Nope', '')", "does not exist")]
    [InlineData("return pb.encode('test.All', { str = {} })", "field 'str': string expected, got table")]
    [InlineData("return pb.encode('test.All', { i32 = 'x' })", "field 'i32': integer expected, got string")]
    [InlineData("return pb.encode('test.All', { b = 'yes' })", "field 'b': boolean expected, got string")]
    [InlineData("return pb.encode('test.All', { color = 'PINK' })", "'PINK' is not a value of enum '.test.Color'")]
    [InlineData("return pb.encode('test.All', { inner = 5 })", "field 'inner': table expected, got number")]
    [InlineData("return pb.encode('test.All', { packed = { 1, 'z' } })", "field 'packed': integer expected")]
    [InlineData("return pb.encode('test.All', { counts = { a = {} } })", "field 'value': integer expected, got table")]
    [InlineData("local t = {} t.child = t return pb.encode('legacy.Old', t)", "nested too deeply")]
    public void Bad_tables_and_unknown_types_give_nil_and_a_message(string code, string expected)
    {
        var r = Lua.Eval(code);
        Assert.Equal("nil", r[0]);
        Assert.Contains(expected, r[1]);
    }

    [Fact]
    public void A_state_survives_failures_and_keeps_working()
    {
        // The Lua escape '\8' is the lone tag byte of i32 with no value after it.
        Lua.Run("""
            for i = 1, 200 do
              assert(pb.decode('test.All', '\8') == nil)
              assert(pb.encode('test.All', { str = {} }) == nil)
            end
            local t = pb.decode('test.All', pb.encode('test.All', { i32 = 3 }))
            assert(t.i32 == 3)
            """);
    }

    [Theory]
    [InlineData("pb.decode(nil, '')", "bad argument #1 to 'decode' (string expected, got nil)")]
    [InlineData("pb.decode('test.All', 5)", "bad argument #2 to 'decode' (string expected, got number)")]
    [InlineData("pb.encode('test.All', 'x')", "bad argument #2 to 'encode' (table expected, got string)")]
    [InlineData("pb.load({})", "bad argument #1 to 'load' (string expected, got table)")]
    [InlineData("pb.enum('test.Color', {})", "bad argument #2 to 'enum'")]
    public void Misuse_raises_a_Lua_error_at_the_callers_line(string call, string expected)
    {
        // The call sits alone on the second line of the chunk, and the chunk is named test, so an
        // error placed at the caller starts with "test:2: ".
        var r = Lua.Eval($"local ok, e = pcall(function()\n{call}\nend) return ok, e");
        Assert.Equal("false", r[0]);
        Assert.StartsWith("test:2: ", r[1]);
        Assert.Contains(expected, r[1]);
    }

    [Fact]
    public void Loading_garbage_returns_false_and_a_message_and_keeps_the_loaded_types()
    {
        // Three FF bytes form a varint that never ends. The second Eval shows that the failed load
        // left the earlier types usable.
        var r = Lua.Eval("return pb.load('\\255\\255\\255')");
        Assert.Equal("false", r[0]);
        Assert.Contains("invalid descriptor set", r[1]);
        Assert.Equal(["true"], Lua.Eval("return pb.type('test.All') ~= nil"));
    }
}
