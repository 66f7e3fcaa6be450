/*
 * Decodes protobuf wire data straight onto the Lua stack. Decode creates the root table and
 * DecodeInto loops over the tags, handing each known field to the single, repeated or map routine,
 * which read their values through PushValue. Nested messages come back into DecodeInto with a
 * greater depth. Tables are addressed by absolute stack index, and the names array at index names
 * supplies a field's key at Index + 1. The field routines restore the stack top they found, which
 * keeps those indexes valid.
 */
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// Reads a message into a new Lua table. Present fields become keys; absent scalar fields read their
/// defaults through the type's shared metatable. Repeated fields accept packed and unpacked runs;
/// unknown fields are skipped; bad input throws <see cref="PbException"/>.
/// </summary>
internal static unsafe class PbDecoder
{
    /// <summary>
    /// Bounds the recursion: the root is depth 0, so depth 100 is still decoded and depth 101
    /// throws.
    /// </summary>
    const int MaxDepth = 100;

    /// <summary>Pushes the decoded table.</summary>
    public static void Decode(IntPtr L, PbState state, PbMessageType type, ReadOnlySpan<byte> data)
    {
        // The new table must be on top when DecodeInto is called, since its index is taken with
        // lua_gettop; it is also what remains there afterwards.
        NewMessageTable(L, state, type);
        DecodeInto(L, state, type, data, lua_gettop(L), 0);
    }

    static void NewMessageTable(IntPtr L, PbState state, PbMessageType type)
    {
        lua_createtable(L, 0, 4);
        state.PushMetatable(L, type);
        lua_setmetatable(L, -2);
    }

    /// <summary>
    /// Merges data into the table already at index table, which must be an absolute index because
    /// pushes below would shift a relative one. Leaves the stack as it was.
    /// </summary>
    static void DecodeInto(IntPtr L, PbState state, PbMessageType type, ReadOnlySpan<byte> data, int table, int depth)
    {
        if (depth > MaxDepth) throw new PbException("message nested too deeply");
        // Asked again at each nesting level, because the levels above still hold their slots.
        if (lua_checkstack(L, 8) == 0) throw new PbException("Lua stack overflow");
        state.PushNames(L, type);
        int names = lua_gettop(L);
        var reader = new WireReader(data);
        while (!reader.AtEnd)
        {
            ulong tag = reader.ReadVarint();
            ulong number64 = tag >> 3;
            // Checked as 64 bits before the cast to int, which would otherwise fold a huge number
            // onto a valid one. For tag 10, 10 >> 3 gives field 1 and 10 & 7 gives wire type 2,
            // length-delimited.
            if (number64 == 0 || number64 > int.MaxValue) throw new PbException($"invalid field number {number64} at byte {reader.Position}");
            int number = (int)number64;
            var wireType = (WireType)(tag & 7);
            var field = type.FieldByNumber(number);

            // Skipping needs the wire type to know how many bytes to pass over. Maps are tested
            // before repeated fields because protobuf declares a map as a repeated entry message.
            if (field is null || field.Type == PbFieldType.Group)
                reader.Skip(wireType, number);
            else if (field.IsMap)
                DecodeMapEntry(L, state, field, ref reader, wireType, table, names, depth);
            else if (field.IsRepeated)
                DecodeRepeated(L, state, field, ref reader, wireType, table, names, depth);
            else if (wireType != field.WireType)
                reader.Skip(wireType, number);
            else
                DecodeSingle(L, state, type, field, ref reader, table, names, depth);
        }
        lua_settop(L, names - 1);
    }

    static void DecodeSingle(IntPtr L, PbState state, PbMessageType type, PbField field, ref WireReader reader, int table, int names, int depth)
    {
        int top = lua_gettop(L);
        if (field.Type == PbFieldType.Message)
        {
            // A message seen twice is merged, as the wire format asks.
            var sub = reader.ReadLengthDelimited();
            var subType = MessageOf(field);
            lua_rawgeti(L, names, field.Index + 1);
            // Raw access sees just what has been stored; a normal read could fetch a default
            // through the metatable.
            lua_rawget(L, table);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, top);
                lua_rawgeti(L, names, field.Index + 1);
                NewMessageTable(L, state, subType);
                // With the name and the new table T on the stack, copying T and inserting the copy
                // at top + 1 gives T, name, T. The rawset takes the upper two and leaves T at top
                // + 1, where DecodeInto expects it.
                lua_pushvalue(L, -1);
                lua_insert(L, top + 1);
                lua_rawset(L, table);
            }
            DecodeInto(L, state, subType, sub, top + 1, depth + 1);
        }
        else
        {
            // A scalar seen again simply overwrites the earlier value, so the last one on the wire
            // wins.
            lua_rawgeti(L, names, field.Index + 1);
            PushValue(L, state, field, ref reader, depth);
            lua_rawset(L, table);
        }
        lua_settop(L, top);

        // Members of a oneof exclude each other: if a is read and then b, a is set back to nil and
        // just b remains. This runs after the store, so the field read last survives.
        if (field.OneofIndex >= 0)
        {
            foreach (var other in type.OneofMembers[field.OneofIndex])
            {
                if (ReferenceEquals(other, field)) continue;
                lua_rawgeti(L, names, other.Index + 1);
                lua_pushnil(L);
                lua_rawset(L, table);
            }
        }
    }

    static void DecodeRepeated(IntPtr L, PbState state, PbField field, ref WireReader reader, WireType wireType, int table, int names, int depth)
    {
        // Decided from the wire and not from the declared packing, so a field declared unpacked
        // still accepts a packed run, and the reverse.
        bool packedRun = wireType == WireType.LengthDelimited && PbFieldTypes.IsPackable(field.Type);
        if (!packedRun && wireType != field.WireType)
        {
            reader.Skip(wireType, field.Number);
            return;
        }
        int top = lua_gettop(L);
        // Comes before the elements are read, so an empty packed run still leaves an empty table
        // in the message.
        PushFieldTable(L, field, table, names);
        int list = top + 1;
        // Continues after what is already there, since one list may arrive in several pieces: with
        // two elements stored, a run of three goes to 3, 4 and 5.
        int count = (int)lua_objlen(L, list);
        if (packedRun)
        {
            // A reader of its own confines the elements to the run, while the outer reader has
            // already moved past it.
            var run = new WireReader(reader.ReadLengthDelimited());
            while (!run.AtEnd)
            {
                PushValue(L, state, field, ref run, depth);
                lua_rawseti(L, list, ++count);
            }
        }
        else
        {
            PushValue(L, state, field, ref reader, depth);
            lua_rawseti(L, list, ++count);
        }
        lua_settop(L, top);
    }

    static void DecodeMapEntry(IntPtr L, PbState state, PbField field, ref WireReader reader, WireType wireType, int table, int names, int depth)
    {
        if (wireType != WireType.LengthDelimited)
        {
            reader.Skip(wireType, field.Number);
            return;
        }
        var entryType = field.Message!;
        var keyField = entryType.MapKey ?? throw new PbException($"map entry '{entryType.FullName}' has no key field");
        var valueField = entryType.MapValue ?? throw new PbException($"map entry '{entryType.FullName}' has no value field");
        var entry = new WireReader(reader.ReadLengthDelimited());

        int top = lua_gettop(L);
        PushFieldTable(L, field, table, names);
        // Key and value have fixed slots because they may arrive in either order or not at all.
        // They lie directly above the map, key below value, as lua_rawset needs them.
        int map = top + 1, key = top + 2, value = top + 3;
        lua_pushnil(L);
        lua_pushnil(L);
        while (!entry.AtEnd)
        {
            ulong tag = entry.ReadVarint();
            // Clamped so that a large field number cannot wrap round to 1 or 2 and pass for the
            // key or value.
            int number = (int)Math.Min(tag >> 3, int.MaxValue);
            var wt = (WireType)(tag & 7);
            var target = number == 1 ? keyField : number == 2 ? valueField : null;
            if (target is null || wt != target.WireType)
            {
                entry.Skip(wt, number);
                continue;
            }
            PushValue(L, state, target, ref entry, depth);
            // lua_replace pops the value into its slot, so a key or value repeated within an entry
            // overrides the earlier one.
            lua_replace(L, target == keyField ? key : value);
        }
        if (lua_type(L, key) == LUA_TNIL)
        {
            // Nil marks a slot that nothing filled; a decoded false or 0 is not nil and is kept.
            PbLua.PushDefault(L, keyField.Default);
            lua_replace(L, key);
        }
        if (lua_type(L, value) == LUA_TNIL)
        {
            // A missing message value becomes an empty message table, so the entry still exists
            // under its key.
            if (valueField.Type == PbFieldType.Message) NewMessageTable(L, state, MessageOf(valueField));
            else PbLua.PushDefault(L, valueField.Default);
            lua_replace(L, value);
        }
        // A nil key (a key type without default) cannot be stored; such an entry is dropped.
        if (lua_type(L, key) != LUA_TNIL) lua_rawset(L, map);
        lua_settop(L, top);
    }

    /// <summary>Pushes t[field] as a table, creating it when absent.</summary>
    static void PushFieldTable(IntPtr L, PbField field, int table, int names)
    {
        lua_rawgeti(L, names, field.Index + 1);
        lua_rawget(L, table);
        if (lua_type(L, -1) == LUA_TTABLE) return;
        lua_pop(L, 1);
        lua_createtable(L, 0, 0);
        // The stack goes from T to T, name, T; after the rawset one reference to the table is left
        // for the caller.
        lua_rawgeti(L, names, field.Index + 1);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>
    /// Pushes exactly one value and moves the reader past it. The wire type is not checked here, so
    /// callers must have matched it or established a packed run first.
    /// </summary>
    static void PushValue(IntPtr L, PbState state, PbField field, ref WireReader reader, int depth)
    {
        switch (field.Type)
        {
            // Negative values travel sign-extended to 64 bits; keeping the low 32 restores them,
            // so sixty-four one bits read as -1.
            case PbFieldType.Int32: lua_pushnumber(L, unchecked((int)reader.ReadVarint())); break;
            case PbFieldType.UInt32: lua_pushnumber(L, unchecked((uint)reader.ReadVarint())); break;
            case PbFieldType.Int64: PbLua.PushSigned(L, unchecked((long)reader.ReadVarint())); break;
            case PbFieldType.UInt64: PbLua.PushUnsigned(L, reader.ReadVarint()); break;
            case PbFieldType.SInt32:
            {
                // Zigzag: the lowest bit holds the sign. For 3, 3 >> 1 is 1 and 1 ^ -1 is -2; for
                // 4, 2 ^ 0 is 2.
                uint u = unchecked((uint)reader.ReadVarint());
                lua_pushnumber(L, (int)(u >> 1) ^ -(int)(u & 1));
                break;
            }
            case PbFieldType.SInt64:
            {
                ulong u = reader.ReadVarint();
                PbLua.PushSigned(L, (long)(u >> 1) ^ -(long)(u & 1));
                break;
            }
            case PbFieldType.Bool: lua_pushboolean(L, reader.ReadVarint() != 0 ? 1 : 0); break;
            case PbFieldType.Enum:
            {
                // A number without a name, or an enum that is not loaded, is pushed as the number,
                // so the value is not lost.
                int n = unchecked((int)reader.ReadVarint());
                var name = field.Enum?.NameUtf8(n);
                if (name != null) PushBytes(L, name);
                else lua_pushnumber(L, n);
                break;
            }
            case PbFieldType.Fixed32: lua_pushnumber(L, reader.ReadFixed32()); break;
            case PbFieldType.SFixed32: lua_pushnumber(L, unchecked((int)reader.ReadFixed32())); break;
            case PbFieldType.Float: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(reader.ReadFixed32())); break;
            case PbFieldType.Fixed64: PbLua.PushUnsigned(L, reader.ReadFixed64()); break;
            case PbFieldType.SFixed64: PbLua.PushSigned(L, unchecked((long)reader.ReadFixed64())); break;
            case PbFieldType.Double: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(reader.ReadFixed64())); break;
            case PbFieldType.String:
            case PbFieldType.Bytes: PushBytes(L, reader.ReadLengthDelimited()); break;
            case PbFieldType.Message:
            {
                var sub = reader.ReadLengthDelimited();
                var subType = MessageOf(field);
                // Starts from a fresh table, as list elements and map values are separate
                // messages; merging is done in DecodeSingle.
                NewMessageTable(L, state, subType);
                DecodeInto(L, state, subType, sub, lua_gettop(L), depth + 1);
                break;
            }
            default: throw new PbException($"field '{field.Name}' has an unsupported type");
        }
    }

    /// <summary>
    /// A field may name a type whose definition is absent; that becomes an error when such a value
    /// is actually met.
    /// </summary>
    static PbMessageType MessageOf(PbField field) =>
        field.Message ?? throw new PbException($"type '{field.TypeName}' of field '{field.Name}' is not loaded");
}
