/*
 * Checks the string.pack and string.unpack functions that PackModule adds to a Lua state. Each
 * test builds a short Lua chunk, runs it in its own ScratchLua and compares the results as
 * strings, with packed bytes shown through the hex helper defined in the constructor. In these
 * functions unpack takes the data first and the format second, and returns the next position
 * before the values.
 */
using Gearwick.Lua.Modules.Pack;

namespace Gearwick.Lua.Tests.Modules.Pack;

public class PackTests : IDisposable
{
    readonly ScratchLua _lua = new();

    public unsafe PackTests()
    {
        Assert.Equal("table", _lua.Open(PackModule.Open));
        // The extra parentheses drop gsub's second result, the match count, so hex yields exactly
        // one value.
        _lua.Run("function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end");
    }

    public void Dispose() => _lua.Dispose();

    string[] Eval(string code) => _lua.Eval(code);

    /// <summary>
    /// The letters c and b give the same byte fe for -2 and 254, so the round trip shows which one
    /// is signed. L uses 2^53, which a double holds exactly.
    /// </summary>
    [Theory]
    [InlineData("c", "-2", "fe", "fe")]
    [InlineData("b", "254", "fe", "fe")]
    [InlineData("h", "-2", "feff", "fffe")]
    [InlineData("H", "65534", "feff", "fffe")]
    [InlineData("i", "-2", "feffffff", "fffffffe")]
    [InlineData("I", "4294967294", "feffffff", "fffffffe")]
    [InlineData("l", "-2", "feffffffffffffff", "fffffffffffffffe")]
    [InlineData("L", "2^53", "0000000000002000", "0020000000000000")]
    [InlineData("f", "1.5", "0000c03f", "3fc00000")]
    [InlineData("d", "-2.25", "00000000000002c0", "c002000000000000")]
    [InlineData("n", "0.1", "9a9999999999b93f", "3fb999999999999a")]
    public void Numbers_round_trip_in_both_byte_orders(string letter, string value, string little, string big)
    {
        // The '=' prefix asks for native order and is compared with the little-endian text below,
        // so the test expects a little-endian machine.
        var r = Eval($"""
            local v = {value}
            local le, be, nat = string.pack('<{letter}', v), string.pack('>{letter}', v), string.pack('={letter}', v)
            local p1, a = string.unpack(le, '<{letter}')
            local p2, b = string.unpack(be, '>{letter}')
            return hex(le), hex(be), hex(nat), a == v, b == v, p1 == #le + 1, p2 == #be + 1
            """);
        Assert.Equal([little, big, little, "true", "true", "true", "true"], r);
    }

    /// <summary>
    /// z appends a zero byte, while p, P and a put a length of one, two or four bytes in front. A
    /// writes the raw bytes only, and an embedded zero survives.
    /// </summary>
    [Theory]
    [InlineData("z", "'hi'", "686900")]
    [InlineData("p", "'hi'", "026869")]
    [InlineData("<P", "'hi'", "02006869")]
    [InlineData(">P", "'hi'", "00026869")]
    [InlineData("<a", "'hi'", "020000006869")]
    [InlineData(">a", "'hi'", "000000026869")]
    [InlineData("A", "'h\\0i'", "680069")]
    [InlineData("p", "''", "00")]
    public void Strings_round_trip_with_their_prefixes(string format, string value, string expected)
    {
        var r = Eval($"""
            local s = string.pack('{format}', {value})
            local pos, v = string.unpack(s, '{format}')
            return hex(s), v == {value}, pos == #s + 1
            """);
        Assert.Equal([expected, "true", "true"], r);
    }

    [Fact]
    public void Counts_repeat_letters_and_A_with_a_count_reads_that_many_bytes()
    {
        // Three shorts take 6 bytes, two terminated strings 4 and "rest" 4, so 14 bytes are read
        // and the position is 15. Packing with A takes the whole string, whereas A2 on unpacking
        // takes two bytes and the last A the remainder.
        var r = Eval("""
            local s = string.pack('>h3 z2 A', 1, 2, 3, 'a', 'b', 'rest')
            local t = { string.unpack(s, '>h3 z2 A2 A') }
            return hex(s), table.concat(t, ',')
            """);
        Assert.Equal(["0001000200036100620072657374", "15,1,2,3,a,b,re,st"], r);
    }

    [Fact]
    public void Unpack_starts_at_init_and_returns_the_position_after_the_last_byte()
    {
        // Position 4 is one past the end and still valid for A, which returns an empty string. An
        // empty format reads nothing and returns init itself.
        var r = Eval("""
            local s = string.pack('bbb', 10, 20, 30)
            local p1, a = string.unpack(s, 'b', 2)
            local p2, b = string.unpack(s, 'b', p1)
            local p3, rest = string.unpack(s, 'A', 4)
            return p1, a, p2, b, p3, #rest, (string.unpack(s, '', 3))
            """);
        Assert.Equal(["3", "20", "4", "30", "4", "0", "3"], r);
    }

    [Theory]
    [InlineData("string.unpack('\\1', 'h')", "data string too short for 'h' at position 1")]
    [InlineData("string.unpack('\\1\\2\\3', 'bi')", "data string too short for 'i' at position 2")]
    [InlineData("string.unpack('abc', 'z')", "data string too short for 'z'")]
    [InlineData("string.unpack('\\5ab', 'p')", "data string too short for 'p'")]
    [InlineData("string.unpack('ab', 'A3')", "data string too short for 'A'")]
    [InlineData("string.unpack('ab', 'b', 3)", "data string too short for 'b' at position 3")]
    [InlineData("string.unpack('ab', 'b', 0)", "initial position")]
    [InlineData("string.unpack('ab', 'i', 2^63)", "data string too short for 'i'")]
    [InlineData("string.unpack('ab', 'y')", "invalid format option 'y'")]
    [InlineData("string.unpack(nil, 'b')", "bad argument #1 to 'unpack' (string expected, got nil)")]
    [InlineData("string.pack('y', 1)", "invalid format option 'y'")]
    [InlineData("string.pack('i', 'x')", "bad argument #2 to 'pack' (number expected, got string)")]
    [InlineData("string.pack('bb', 1)", "bad argument #3 to 'pack' (number expected, got no value)")]
    [InlineData("string.pack('z', {})", "bad argument #2 to 'pack' (string expected, got table)")]
    [InlineData("string.pack('p', string.rep('x', 256))", "string too long for 'p'")]
    public void Errors_are_raised_at_the_callers_line(string call, string expected)
    {
        var r = Eval($"local ok, e = pcall(function()\nlocal x = {call}\nend) return ok, e");
        Assert.Equal("false", r[0]);
        Assert.StartsWith("test:2: ", r[1]);
        Assert.Contains(expected, r[1]);
    }

    [Fact]
    public void Integer_values_wrap_to_the_letter_width_and_numeric_strings_are_accepted()
    {
        // 257 is 0x101 and keeps only its low byte, 01. As a double, 2^64 - 1 is already rounded
        // to 2^64, and the unsigned round trip must return that value.
        var r = Eval("""
            return hex(string.pack('<b', 257)), hex(string.pack('<H', -1)), hex(string.pack('<i', '7')),
                   select(2, string.unpack(string.pack('<L', 2^64 - 1), '<L')) == 2^64
            """);
        Assert.Equal(["01", "ffff", "07000000", "true"], r);
    }
}
