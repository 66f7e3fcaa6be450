namespace Gearwick.Lua.Modules.Pack;

/// <summary>
/// The Lua side of the pack library: the raw C functions return the error tag and a message instead
/// of raising, and these wrappers raise it at the caller's level.
/// </summary>
internal static class PackWrapper
{
    // string.unpack tail-calls check, so the caller of string.unpack is level 3 from inside check.
    public static ReadOnlySpan<byte> Source => """
        local raw_pack, raw_unpack, ERR, strlib = ...
        local error = error

        local function check(r, ...)
          if r == ERR then error((...), 3) end
          return r, ...
        end

        function strlib.pack(format, ...)
          local s, msg = raw_pack(format, ...)
          if s == ERR then error(msg, 2) end
          return s
        end

        function strlib.unpack(s, format, init)
          return check(raw_unpack(s, format, init))
        end

        return strlib
        """u8;
}
