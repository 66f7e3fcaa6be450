/*
 * Checks the protobuf encoder and decoder that scripts reach as pb. Expected bytes are built with
 * Google.Protobuf's CodedOutputStream, or written as short hex strings, so the encoder is not
 * judged only by its own decoder. Input a normal encoder would not produce, such as mixed packed
 * forms or partial map entries, is handed to Lua through the DATA global. Lua-side asserts then
 * check the decoded tables.
 */
using Google.Protobuf;

namespace Gearwick.Lua.Tests.Modules.Pb;

public class PbEncodingTests : PbTestBase
{
    /// <summary>
    /// Integers a double cannot hold exactly are given as strings. The raw literal leaves the
    /// backslashes for Lua to read, so \195\169 becomes the two UTF-8 bytes of é. Enums appear both
    /// by name and by number, and unknown_key must leave no trace in the output.
    /// </summary>
    const string FullMessage = """
        {
          i32 = -5, i64 = -1, u32 = 4294967295, u64 = "18446744073709551615", s32 = -3, s64 = "-9007199254740993",
          f32 = 7, f64 = 9007199254740992, sf32 = -9, sf64 = "-9223372036854775808", fl = 1.5, db = -2.25,
          b = true, str = "h\195\169llo", by = "\0\1\255", color = "BLUE", inner = { id = 1, name = "x" },
          packed = { 1, 2, 300 }, unpacked = { 4, -5 }, items = { { id = 2 }, { name = "y" } },
          counts = { a = 1 }, by_id = { [7] = { id = 7 } }, obj = { id = 9 },
          tags = { "p", "q" }, colors = { "GREEN", 2 }, maybe = 0, doubles = { 0.5 },
          unknown_key = "ignored",
        }
        """;

    /// <summary>
    /// Returns what write produced as a separate array, so a nested body is complete before its
    /// length is needed. CodedOutputStream buffers, so without Flush the array would lack bytes.
    /// </summary>
    static byte[] Sub(Action<CodedOutputStream> write)
    {
        var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        write(o);
        o.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// WriteBytes puts the varint length before the body. Nested messages, packed lists and map
    /// entries share this form on the wire, so one helper serves all three.
    /// </summary>
    static void Len(CodedOutputStream o, int field, byte[] body)
    {
        o.WriteTag(field, WireFormat.WireType.LengthDelimited);
        o.WriteBytes(ByteString.CopyFrom(body));
    }

    /// <summary>
    /// Writes only the tag; the caller must write the varint value straight after it.
    /// </summary>
    static void V(CodedOutputStream o, int field) => o.WriteTag(field, WireFormat.WireType.Varint);

    /// <summary>
    /// Fields go out in ascending number, and the comparison is byte for byte. A Lua table has no
    /// such order, so the encoder has to supply it. Field 23 is absent because it shares a oneof
    /// with field 24, and the message sets only obj.
    /// </summary>
    static byte[] ExpectedFullMessage() => Sub(o =>
    {
        // A negative int32 is sign-extended to 64 bits, so -5 takes ten bytes.
        V(o, 1); o.WriteInt32(-5);
        V(o, 2); o.WriteInt64(-1);
        V(o, 3); o.WriteUInt32(uint.MaxValue);
        V(o, 4); o.WriteUInt64(ulong.MaxValue);
        // Zigzag coding maps -3 to 5, which fits in one byte.
        V(o, 5); o.WriteSInt32(-3);
        V(o, 6); o.WriteSInt64(-9007199254740993);
        o.WriteTag(7, WireFormat.WireType.Fixed32); o.WriteFixed32(7);
        o.WriteTag(8, WireFormat.WireType.Fixed64); o.WriteFixed64(1UL << 53);
        o.WriteTag(9, WireFormat.WireType.Fixed32); o.WriteSFixed32(-9);
        o.WriteTag(10, WireFormat.WireType.Fixed64); o.WriteSFixed64(long.MinValue);
        o.WriteTag(11, WireFormat.WireType.Fixed32); o.WriteFloat(1.5f);
        o.WriteTag(12, WireFormat.WireType.Fixed64); o.WriteDouble(-2.25);
        V(o, 13); o.WriteBool(true);
        o.WriteTag(14, WireFormat.WireType.LengthDelimited); o.WriteString("héllo");
        o.WriteTag(15, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0, 1, 255));
        V(o, 16); o.WriteEnum(2);
        Len(o, 17, Sub(i => { V(i, 1); i.WriteInt32(1); i.WriteTag(2, WireFormat.WireType.LengthDelimited); i.WriteString("x"); }));
        // One tag and one length cover the whole list: 1, 2 and 300 become 01 02 AC 02, a body of
        // four bytes.
        Len(o, 18, Sub(p => { p.WriteInt32(1); p.WriteInt32(2); p.WriteInt32(300); }));
        // The unpacked list repeats its tag for each element.
        V(o, 19); o.WriteInt32(4);
        V(o, 19); o.WriteInt32(-5);
        Len(o, 20, Sub(i => { V(i, 1); i.WriteInt32(2); }));
        Len(o, 20, Sub(i => { i.WriteTag(2, WireFormat.WireType.LengthDelimited); i.WriteString("y"); }));
        // A map entry is a small message with the key in field 1 and the value in field 2.
        Len(o, 21, Sub(e => { e.WriteTag(1, WireFormat.WireType.LengthDelimited); e.WriteString("a"); V(e, 2); e.WriteInt32(1); }));
        Len(o, 22, Sub(e => { V(e, 1); e.WriteInt32(7); Len(e, 2, Sub(i => { V(i, 1); i.WriteInt32(7); })); }));
        Len(o, 24, Sub(i => { V(i, 1); i.WriteInt32(9); }));
        o.WriteTag(25, WireFormat.WireType.LengthDelimited); o.WriteString("p");
        o.WriteTag(25, WireFormat.WireType.LengthDelimited); o.WriteString("q");
        Len(o, 26, Sub(p => { p.WriteEnum(1); p.WriteEnum(2); }));
        // Zero is still written here, because maybe tracks presence.
        V(o, 27); o.WriteInt32(0);
        Len(o, 28, Sub(p => p.WriteDouble(0.5)));
    });

    [Fact]
    public void Full_message_encodes_to_the_reference_bytes_and_round_trips()
    {
        // The chunk leaves msg as a global, which the decoding check below reads and adjusts.
        var bytes = Lua.Bytes($"msg = {FullMessage} return pb.encode('test.All', msg)");
        Assert.Equal(Convert.ToHexString(ExpectedFullMessage()), Convert.ToHexString(bytes));

        // Decoded: enums by name, 64-bit values beyond 2^53 as strings, unknown keys gone.
        Lua.Run("""
            local t = assert(pb.decode('.test.All', pb.encode('test.All', msg)))
            msg.unknown_key = nil
            msg.colors = { "GREEN", "BLUE" }
            same(msg, t)
            assert(t.text == nil)
            """);
    }

    [Fact]
    public void Proto3_implicit_presence_skips_zero_values_but_keeps_messages_and_optional_fields()
    {
        var bytes = Lua.Bytes("""
            return pb.encode('test.All', { i32 = 0, i64 = "0", str = "", b = false, color = "RED", fl = 0, db = 0,
              by = "", packed = {}, inner = {} })
            """);
        // Only the empty inner message remains: field 17 with wire type 2 is 17 * 8 + 2 = 138, the
        // varint 8A 01, followed by length 00. The empty packed list writes nothing.
        Assert.Equal("8A0100", Convert.ToHexString(bytes));
        // Field 27 as a varint has tag 216, or D8 01, and then the value 00.
        Assert.Equal("D80100", Convert.ToHexString(Lua.Bytes("return pb.encode('test.All', { maybe = 0 })")));

        // next finds no stored key, yet t.i32 reads as 0, so the defaults are supplied on reading.
        // Messages, lists and presence-tracked fields read as nil instead.
        Lua.Run("""
            local t = pb.decode('test.All', '')
            assert(next(t) == nil, 'nothing present')
            assert(t.i32 == 0 and t.str == "" and t.b == false and t.color == "RED" and t.fl == 0 and t.u64 == 0)
            assert(t.inner == nil and t.packed == nil)
            assert(t.maybe == nil and t.text == nil, "presence-tracked fields stay nil")
            """);
    }

    [Fact]
    public void Proto2_declared_defaults_show_through_and_set_values_are_always_written()
    {
        // rawget shows that nothing is stored while t.a still reads 42. The default of big is
        // above 2^53 and so comes back as a string.
        Lua.Run("""
            local t = pb.decode('legacy.Old', '')
            assert(rawget(t, 'a') == nil)
            assert(t.a == 42 and t.s == "hi" and t.mode == "FAST" and t.mode2 == "SLOW" and t.flag == true)
            assert(t.d == -math.huge and t.raw == "a\1\2\n" and t.big == "9007199254740993" and t.zero == 0)
            local d = pb.defaults('legacy.Old')
            assert(d.a == 42 and d.mode == "FAST" and d.child == nil)
            """);
        // Explicit presence: a zero and a value equal to the default are written.
        Assert.Equal("0800", Convert.ToHexString(Lua.Bytes("return pb.encode('legacy.Old', { a = 0 })")));
        // 08 2A is field 1 holding 42, its own default, and 68 00 is field 13 holding 0.
        Assert.Equal("082A6800", Convert.ToHexString(Lua.Bytes("return pb.encode('legacy.Old', { a = 42, zero = 0 })")));
        // The inner child stores 7, while the outer child has no a and falls back to 42. In the
        // hex, 4a 02 opens field 9 as a packed body of two bytes, and 50 03 is field 10 as a plain
        // varint.
        Lua.Run("""
            local t = pb.decode('legacy.Old', pb.encode('legacy.Old', { child = { child = { a = 7 } }, packed = {1, 2}, plain = {3} }))
            assert(t.child.child.a == 7 and t.child.a == 42)
            same(t.packed, {1, 2}) same(t.plain, {3})
            assert(hex(pb.encode('legacy.Old', { packed = {1, 2}, plain = {3} })) == "4a020102" .. "5003")
            """);
    }

    /// <summary>
    /// With 125 characters the inner message is 127 bytes and its length fits in one byte; with 126
    /// it is 128 and needs two. Likewise 16380 gives 16383 and 16381 gives 16384, which needs
    /// three. At 70000 the name's own length also takes three bytes, for 70004 in total.
    /// </summary>
    [Theory]
    [InlineData(125)]
    [InlineData(126)]
    [InlineData(16380)]
    [InlineData(16381)]
    [InlineData(70000)]
    public void Nested_lengths_that_need_several_bytes_are_written_in_place(int nameLength)
    {
        // Inner = { name = <n bytes> } is n + 2 or n + 3 bytes long; around 128 and 16384 the length prefix grows.
        var bytes = Lua.Bytes($"return pb.encode('test.All', {{ items = {{ {{ name = string.rep('x', {nameLength}) }}, {{ id = 1 }} }}, packed = {{ 300 }} }})");
        var name = new string('x', nameLength);
        // The packed field before the long item and the short item after it would show bytes
        // overwritten or misplaced when the prefix grows.
        var expected = Sub(o =>
        {
            Len(o, 18, Sub(p => p.WriteInt32(300)));
            Len(o, 20, Sub(i => { i.WriteTag(2, WireFormat.WireType.LengthDelimited); i.WriteString(name); }));
            Len(o, 20, Sub(i => { V(i, 1); i.WriteInt32(1); }));
        });
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(bytes));
        Assert.Equal([nameLength.ToString(), "1"], Lua.Eval($"local t = pb.decode('test.All', pb.encode('test.All', {{ items = {{ {{ name = string.rep('x', {nameLength}) }}, {{ id = 1 }} }} }})) return #t.items[1].name, t.items[2].id"));
    }

    /// <summary>
    /// 2^53 itself still decodes to a number, and 2^53 + 1 is the first value to come back as a
    /// string. For u64, -1 wraps to 2^64 - 1. A numeric string is accepted for i32 too, but decodes
    /// to a number.
    /// </summary>
    [Theory]
    [InlineData("i64", "9007199254740992", "number", "9007199254740992")]
    [InlineData("i64", "'9007199254740993'", "string", "9007199254740993")]
    [InlineData("i64", "-1", "number", "-1")]
    [InlineData("i64", "'-9223372036854775808'", "string", "-9223372036854775808")]
    [InlineData("u64", "'18446744073709551615'", "string", "18446744073709551615")]
    [InlineData("u64", "-1", "string", "18446744073709551615")]
    [InlineData("u64", "9007199254740992", "number", "9007199254740992")]
    [InlineData("s64", "-9007199254740992", "number", "-9007199254740992")]
    [InlineData("s64", "'9223372036854775807'", "string", "9223372036854775807")]
    [InlineData("f64", "'18446744073709551615'", "string", "18446744073709551615")]
    [InlineData("sf64", "'-9007199254740993'", "string", "-9007199254740993")]
    [InlineData("i32", "-1", "number", "-1")]
    [InlineData("i32", "'12'", "number", "12")]
    [InlineData("u32", "4294967295", "number", "4294967295")]
    [InlineData("s32", "-2147483648", "number", "-2147483648")]
    [InlineData("sf32", "-2147483648", "number", "-2147483648")]
    public void Integers_keep_their_value_as_numbers_up_to_2_pow_53_and_as_strings_beyond(string field, string lua, string type, string text)
    {
        // The holes holding "{" and "}" print literal braces, which a raw string with a single
        // dollar sign cannot escape by doubling. The %.0f format keeps large numbers out of
        // exponent notation.
        var r = Lua.Eval($"""
            local t = assert(pb.decode('test.All', assert(pb.encode('test.All', {"{"} {field} = {lua} {"}"}))))
            local v = t.{field}
            return type(v), type(v) == 'number' and string.format('%.0f', v) or v
            """);
        Assert.Equal([type, text], r);
    }

    [Fact]
    public void Minus_one_int64_is_a_ten_byte_varint()
    {
        // 10 is the tag of field 2. The 64 one-bits split into nine groups of seven, each sent as
        // FF, and one last bit sent as 01.
        Assert.Equal("10FFFFFFFFFFFFFFFFFF01", Convert.ToHexString(Lua.Bytes("return pb.encode('test.All', { i64 = -1 })")));
    }

    [Fact]
    public void Repeated_numeric_fields_decode_from_packed_and_unpacked_forms()
    {
        // Field 18 is packed by default, field 19 is not: feed each the other form, and a mix.
        var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        // Field 18 receives a single tagged 1 and then a packed body with 2 and 3. The decoder
        // must append to the same list, giving {1, 2, 3}.
        o.WriteTag(18, WireFormat.WireType.Varint); o.WriteInt32(1);
        o.WriteTag(18, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(2, 3));
        o.WriteTag(19, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(4, 5));
        o.WriteTag(28, WireFormat.WireType.Fixed64); o.WriteDouble(1.25);
        o.Flush();
        Lua.SetBytes("DATA", ms.ToArray());
        Lua.Run("""
            local t = assert(pb.decode('test.All', DATA))
            same(t.packed, {1, 2, 3}) same(t.unpacked, {4, 5}) same(t.doubles, {1.25})
            """);
    }

    [Fact]
    public void Oneof_keeps_the_last_member_seen_and_maps_fill_missing_entry_parts()
    {
        var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        // text arrives first and obj second, so decoding obj has to remove text.
        o.WriteTag(23, WireFormat.WireType.LengthDelimited); o.WriteString("first");
        // The bytes 8, 3 are a nested message: the tag of field 1, then the value 3.
        o.WriteTag(24, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(8, 3));
        // This entry has only a key, so k gets the value 0. The next has only the value 5, which
        // goes under the empty string.
        o.WriteTag(21, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0x0A, 1, (byte)'k'));
        o.WriteTag(21, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0x10, 5));
        // Key 4 comes without a value, so the map must hold an empty message whose id reads as 0.
        o.WriteTag(22, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0x08, 4));
        o.Flush();
        Lua.SetBytes("DATA", ms.ToArray());
        Lua.Run("""
            local t = assert(pb.decode('test.All', DATA))
            assert(t.text == nil and t.obj.id == 3)
            same(t.counts, { k = 0, [""] = 5 })
            assert(type(t.by_id[4]) == 'table' and t.by_id[4].id == 0)
            """);
    }

    [Fact]
    public void Unknown_fields_are_skipped_including_groups()
    {
        // field 99 varint, field 98 group holding a fixed32, field 97 fixed64, then i32 = 5
        Lua.SetBytes("DATA", Convert.FromHexString("98060193060D01000000940689060000000000000000" + "0805"));
        // i32 comes last in the data, so it reads as 5 only if each skip stopped at exactly the
        // right byte. A group has no length prefix, so skipping it means walking its fields to the
        // matching end tag.
        Lua.Run("local t = assert(pb.decode('test.All', DATA)) assert(t.i32 == 5) same(t, { i32 = 5 })");
    }
}
