/*
 * Supplies the Lua chunk that turns the raw pb functions into the table scripts use. The chunk is
 * called with the raw function table and the error tag, captures both as locals, and returns pb.
 * Each wrapper first compares the leading result with the tag, and when they match, the second
 * result is the message to raise. Any other result is passed on, so the order of the raw
 * functions' return values is a contract with this text.
 */
namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// The Lua side of the pb module. The raw C functions never raise: they return the error tag and a
/// message, and these wrappers raise it at the caller's level. Soft failures (unknown type, bad data)
/// come back as nil or false and a message.
/// </summary>
internal static class PbWrapper
{
    /// <summary>
    /// Level 2 in the error calls blames the script line that called pb, not the wrapper. The
    /// iterators of types and fields take their list of names once and look each name up again as
    /// they advance, so an entry that has been removed during the loop is skipped instead of ending
    /// it. When the field list comes back as nil, pb.fields yields an empty loop without an error,
    /// while its message is dropped.
    /// </summary>
    public static ReadOnlySpan<byte> Source => """
        local raw, ERR = ...
        local error = error
        local r_load, r_encode, r_decode, r_clear = raw.load, raw.encode, raw.decode, raw.clear
        local r_type, r_typenames, r_field, r_fieldnames = raw.type, raw.typenames, raw.field, raw.fieldnames
        local r_enum, r_defaults = raw.enum, raw.defaults
        local pb = {}

        function pb.load(data)
          local ok, msg = r_load(data)
          if ok == ERR then error(msg, 2) end
          if ok then return true end
          return false, msg
        end

        function pb.encode(name, t)
          local s, msg = r_encode(name, t)
          if s == ERR then error(msg, 2) end
          if s == nil then return nil, msg end
          return s
        end

        function pb.decode(name, data)
          local t, msg = r_decode(name, data)
          if t == ERR then error(msg, 2) end
          if t == nil then return nil, msg end
          return t
        end

        function pb.clear(name)
          local r, msg = r_clear(name)
          if r == ERR then error(msg, 2) end
        end

        function pb.type(name)
          local full, base, kind = r_type(name)
          if full == ERR then error(base, 2) end
          return full, base, kind
        end

        function pb.types()
          local list = r_typenames()
          if list == ERR then error("pb.types failed", 2) end
          local i = 0
          return function()
            while true do
              i = i + 1
              local n = list[i]
              if n == nil then return nil end
              local full, base, kind = r_type(n)
              if full ~= nil then return full, base, kind end
            end
          end
        end

        function pb.field(tname, fname)
          local name, number, ftype, default, label, oneof = r_field(tname, fname)
          if name == ERR then error(number, 2) end
          return name, number, ftype, default, label, oneof
        end

        function pb.fields(tname)
          local list, msg = r_fieldnames(tname)
          if list == ERR then error(msg, 2) end
          local i = 0
          return function()
            if list == nil then return nil end
            while true do
              i = i + 1
              local n = list[i]
              if n == nil then return nil end
              local name, number, ftype, default, label, oneof = r_field(tname, n)
              if name ~= nil then return name, number, ftype, default, label, oneof end
            end
          end
        end

        function pb.enum(tname, v)
          local r, msg = r_enum(tname, v)
          if r == ERR then error(msg, 2) end
          return r
        end

        function pb.defaults(tname)
          local t, msg = r_defaults(tname)
          if t == ERR then error(msg, 2) end
          return t
        end

        return pb
        """u8;
}
