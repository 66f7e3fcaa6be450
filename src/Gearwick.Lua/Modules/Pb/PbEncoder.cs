/*
 * Serialises a Lua table into protobuf wire format through a WireWriter. EncodeMessage gathers the
 * known fields in one walk, then sends them to EncodeMap, EncodeRepeated or WriteValue. WriteValue
 * picks the representation by wire type and returns to EncodeMessage for nested messages.
 * Length-delimited parts are bracketed by BeginLength and EndLength, which must be paired around
 * the content. Values are passed as absolute stack indexes, so the loops restore the stack top
 * after writing.
 */
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// Writes a Lua table as a message. Fields are read by name with raw access, in field-number order;
/// keys the type does not know are ignored. Bad values throw <see cref="PbException"/>.
/// </summary>
internal static unsafe class PbEncoder
{
    /// <summary>
    /// Also what stops a table that contains itself, which would otherwise recurse without end.
    /// </summary>
    const int MaxDepth = 100;

    /// <summary>
    /// Tagged writes the value even when zero, SkipZero leaves a zero or empty value out, and
    /// Untagged writes bare elements inside a packed run.
    /// </summary>
    enum Mode { Tagged, SkipZero, Untagged }

    public static void Encode(IntPtr L, PbState state, WireWriter w, PbMessageType type, int table) =>
        EncodeMessage(L, state, w, type, table, 0);

    static void EncodeMessage(IntPtr L, PbState state, WireWriter w, PbMessageType type, int table, int depth)
    {
        if (depth > MaxDepth) throw new PbException($"message '{type.FullName}' nested too deeply (does a table contain itself?)");
        if (lua_checkstack(L, 16) == 0) throw new PbException("Lua stack overflow");
        // Maps the address of a name's characters to its field index. This relies on Lua interning
        // strings: equal keys share one address, so no bytes are compared.
        var addresses = state.NameAddresses(L, type) ?? throw new PbException("out of memory");
        int start = lua_gettop(L);

        // One walk over the table finds the fields present and parks their values on the stack, so
        // absent fields cost nothing; they are then written in field-number order.
        int count = type.Fields.Length;
        // Holds for each field the stack index of its value, with 0 for absent, as Lua indexes
        // start at 1. Large types use the heap because this frame can repeat for every nesting
        // level.
        Span<int> slots = count <= 256 ? stackalloc int[count] : new int[count];
        // Needed because stackalloc memory is not guaranteed to be zero, and a stray number would
        // be taken for a stack index.
        slots.Clear();
        // Fewer than the 16 slots requested, leaving some for the key, the value and the pushes
        // made while writing.
        int room = 12;
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            // The type is tested first because lua_tolstring turns a number key into a string in
            // place, which would confuse lua_next.
            if (lua_type(L, -2) == LUA_TSTRING && addresses.TryGetValue((IntPtr)lua_tolstring(L, -2, null), out int index))
            {
                if (room-- == 0)
                {
                    if (lua_checkstack(L, 16) == 0) throw new PbException("Lua stack overflow");
                    room = 12;
                }
                // Turns key, value into value, key: the value stays parked just below the top, and
                // the key is on top where lua_next wants it.
                lua_insert(L, -2);
                slots[index] = lua_gettop(L) - 1;
            }
            else
            {
                // Drops the value alone; the key must stay for the next step of the walk.
                lua_pop(L, 1);
            }
        }

        for (int i = 0; i < count; i++)
        {
            int value = slots[i];
            // Writing is a separate pass because lua_next gives no fixed order, while the Fields
            // array does.
            if (value == 0) continue;
            var field = type.Fields[i];
            if (field.Type == PbFieldType.Group) continue;
            int top = lua_gettop(L);
            if (field.IsMap) EncodeMap(L, state, w, field, value, depth);
            else if (field.IsRepeated) EncodeRepeated(L, state, w, field, value, depth);
            else WriteValue(L, state, w, field, value, field.HasPresence ? Mode.Tagged : Mode.SkipZero, depth);
            // Drops whatever the write left above the parked values, whose indexes stay the same.
            lua_settop(L, top);
        }
        lua_settop(L, start);
    }

    static void EncodeRepeated(IntPtr L, PbState state, WireWriter w, PbField field, int list, int depth)
    {
        RequireTable(L, field, list);
        // Elements are read from 1 to this length; a nil among them fails the type check in
        // WriteValue and throws.
        int count = (int)lua_objlen(L, list);
        // Returns before the packed tag is written, so an empty list adds no bytes.
        if (count == 0) return;
        int mark = -1;
        if (field.IsPacked)
        {
            // A packed run has one tag and one length for the whole list. The mark stays -1 for
            // unpacked lists, whose elements carry their own tags.
            w.WriteTag(field.LengthTag);
            mark = w.BeginLength();
        }
        int top = lua_gettop(L);
        for (int i = 1; i <= count; i++)
        {
            lua_rawgeti(L, list, i);
            // SkipZero is not used here, since leaving out a zero would shift the elements after
            // it.
            WriteValue(L, state, w, field, top + 1, field.IsPacked ? Mode.Untagged : Mode.Tagged, depth);
            lua_settop(L, top);
        }
        if (mark >= 0) w.EndLength(mark);
    }

    static void EncodeMap(IntPtr L, PbState state, WireWriter w, PbField field, int map, int depth)
    {
        RequireTable(L, field, map);
        var entry = field.Message!;
        var keyField = entry.MapKey ?? throw new PbException($"map entry '{entry.FullName}' has no key field");
        var valueField = entry.MapValue ?? throw new PbException($"map entry '{entry.FullName}' has no value field");
        // lua_next always leaves the key and value at these two indexes, because the stack is cut
        // back to the key after each entry.
        int key = lua_gettop(L) + 1, value = key + 1;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            w.WriteTag(field.LengthTag);
            int mark = w.BeginLength();
            WriteValue(L, state, w, keyField, key, Mode.Tagged, depth);
            WriteValue(L, state, w, valueField, value, Mode.Tagged, depth);
            w.EndLength(mark);
            // Removes the value and any converted copies but keeps the original key, from which
            // lua_next continues.
            lua_settop(L, key);
        }
    }

    /// <summary>Writes one value; may push a converted copy above <paramref name="idx"/>, which the caller pops.</summary>
    static void WriteValue(IntPtr L, PbState state, WireWriter w, PbField field, int idx, Mode mode, int depth)
    {
        switch (field.WireType)
        {
            case WireType.Varint:
            {
                ulong bits = VarintBits(L, field, idx);
                // Zero is judged on the encoded bits, after conversion, so false and an enum value
                // of 0 count as zero too.
                if (mode == Mode.SkipZero && bits == 0) return;
                if (mode != Mode.Untagged) w.WriteTag(field.Tag);
                w.WriteVarint(bits);
                return;
            }
            case WireType.Fixed32:
            {
                // The integer branch keeps the low 32 bits, so -1 is written as 0xFFFFFFFF. For
                // floats, -0.0 has its sign bit set and is therefore written even under SkipZero.
                uint bits = field.Type == PbFieldType.Float
                    ? BitConverter.SingleToUInt32Bits((float)Number(L, field, idx))
                    : (uint)IntegerBits(L, field, idx);
                if (mode == Mode.SkipZero && bits == 0) return;
                if (mode != Mode.Untagged) w.WriteTag(field.Tag);
                w.WriteFixed32(bits);
                return;
            }
            case WireType.Fixed64:
            {
                ulong bits = field.Type == PbFieldType.Double
                    ? BitConverter.DoubleToUInt64Bits(Number(L, field, idx))
                    : IntegerBits(L, field, idx);
                if (mode == Mode.SkipZero && bits == 0) return;
                if (mode != Mode.Untagged) w.WriteTag(field.Tag);
                w.WriteFixed64(bits);
                return;
            }
            default:
                if (field.Type == PbFieldType.Message)
                {
                    // The mode is not consulted for messages: an empty table still writes a tag
                    // and a zero length, which keeps the field present.
                    RequireTable(L, field, idx);
                    var type = field.Message ?? throw new PbException($"type '{field.TypeName}' of field '{field.Name}' is not loaded");
                    w.WriteTag(field.Tag);
                    int mark = w.BeginLength();
                    EncodeMessage(L, state, w, type, idx, depth + 1);
                    w.EndLength(mark);
                    return;
                }
                // The bytes may belong to a copy pushed on the Lua stack, so they must be written
                // before the caller restores the top.
                var bytes = Bytes(L, field, idx);
                if (mode == Mode.SkipZero && bytes.IsEmpty) return;
                w.WriteTag(field.Tag);
                w.WriteLengthDelimited(bytes);
                return;
        }
    }

    static ulong VarintBits(IntPtr L, PbField field, int idx)
    {
        switch (field.Type)
        {
            case PbFieldType.Bool:
                return lua_type(L, idx) switch
                {
                    LUA_TBOOLEAN => lua_toboolean(L, idx) != 0 ? 1UL : 0UL,
                    LUA_TNUMBER => lua_tonumber(L, idx) != 0 ? 1UL : 0UL,
                    _ => throw Expected(L, field, idx, "boolean"),
                };
            case PbFieldType.Enum:
                // Widening through long sign-extends, so a negative number takes the full ten-byte
                // varint, as protobuf expects for enums and int32.
                return unchecked((ulong)(long)EnumNumber(L, field, idx));
            case PbFieldType.Int32:
                return unchecked((ulong)(long)(int)IntegerBits(L, field, idx));
            case PbFieldType.UInt32:
                return (uint)IntegerBits(L, field, idx);
            case PbFieldType.SInt32:
            {
                int n = unchecked((int)IntegerBits(L, field, idx));
                // Zigzag keeps small negatives short: for -2, -4 ^ -1 is 3, and for 2, 4 ^ 0 is 4.
                return (uint)((n << 1) ^ (n >> 31));
            }
            case PbFieldType.SInt64:
            {
                long n = unchecked((long)IntegerBits(L, field, idx));
                return unchecked((ulong)((n << 1) ^ (n >> 63)));
            }
            default:
                return IntegerBits(L, field, idx);
        }
    }

    static int EnumNumber(IntPtr L, PbField field, int idx)
    {
        // Strings are looked up as names alone, so "3" is an error unless the enum has a value of
        // that name.
        if (lua_type(L, idx) == LUA_TSTRING)
        {
            var name = ToByteSpan(L, idx, out _);
            if (field.Enum is null) throw new PbException($"enum type '{field.TypeName}' of field '{field.Name}' is not loaded");
            if (field.Enum.TryGetNumber(name, out int number)) return number;
            throw new PbException($"field '{field.Name}': '{System.Text.Encoding.UTF8.GetString(name)}' is not a value of enum '{field.Enum.FullName}'");
        }
        // Not checked against the enum, so a number that the decoder passed through unnamed can be
        // encoded again.
        if (lua_type(L, idx) == LUA_TNUMBER) return unchecked((int)Int64Values.FromDouble(lua_tonumber(L, idx)));
        throw Expected(L, field, idx, "enum name or number");
    }

    /// <summary>An integer as 64-bit bits: from a number, or a decimal string (needed beyond 2^53).</summary>
    static ulong IntegerBits(IntPtr L, PbField field, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return Int64Values.FromDouble(lua_tonumber(L, idx));
        if (t == LUA_TSTRING)
        {
            // Tried before Lua's own conversion because a double would round 9007199254740993 to
            // 9007199254740992. Text such as 1e3 fails here and is then read as a Lua number.
            if (Int64Values.TryParse(ToByteSpan(L, idx, out _), out ulong bits)) return bits;
            if (lua_isnumber(L, idx) != 0) return Int64Values.FromDouble(lua_tonumber(L, idx));
        }
        throw Expected(L, field, idx, "integer");
    }

    static double Number(IntPtr L, PbField field, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER || (t == LUA_TSTRING && lua_isnumber(L, idx) != 0)) return lua_tonumber(L, idx);
        throw Expected(L, field, idx, "number");
    }

    static ReadOnlySpan<byte> Bytes(IntPtr L, PbField field, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING) return ToByteSpan(L, idx, out _);
        if (t == LUA_TNUMBER)
        {
            // Convert a copy: converting in place would change a key that lua_next is walking.
            lua_pushvalue(L, idx);
            nuint length;
            // The copy is left on the stack on purpose: it keeps the text alive while the span is
            // in use, and the caller pops it.
            byte* text = lua_tolstring(L, -1, &length);
            return new ReadOnlySpan<byte>(text, (int)length);
        }
        throw Expected(L, field, idx, "string");
    }

    static void RequireTable(IntPtr L, PbField field, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE) throw Expected(L, field, idx, "table");
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write throw in a switch arm or at
    /// the end of a method that returns a value.
    /// </summary>
    static PbException Expected(IntPtr L, PbField field, int idx, string what) =>
        new($"field '{field.Name}': {what} expected, got {PbLua.TypeNameAt(L, idx)}");
}
