/*
 * Adds binary packing and unpacking to Lua's string table. OpenModule loads the Lua wrapper chunk
 * and calls it with the two raw functions, the error tag and the string table, and the chunk
 * defines the functions scripts call. Pack and Unpack walk the format with PackFormat and convert
 * numbers through PackCodec. They return their results or, through Raise, the tag and a message
 * that the wrapper turns into a Lua error. Pack builds its output in a growing buffer kept per
 * thread and guarded by a busy flag.
 */
using Gearwick.Lua.Native;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pack;

/// <summary>
/// The binary pack library: <c>string.pack(format, ...)</c> and <c>string.unpack(s, format[, init])</c>.
/// <see cref="Open"/> is its luaopen-style opener: it adds both to the <c>string</c> table and leaves
/// that table on the stack.
/// </summary>
public static unsafe class PackModule
{
    /// <summary>The opener, as a lua_CFunction.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Open => &OpenModule;

    /// <summary>
    /// Light userdata compares by address, so this one-byte block gives a value that no packed
    /// string, number or position can equal. It must stay allocated as long as a wrapper may
    /// compare against it.
    /// </summary>
    static readonly IntPtr ErrorTag = (IntPtr)NativeMemory.Alloc(1);

    /// <summary>
    /// Largest buffer, in bytes, that a thread keeps between packs; one huge result must not hold
    /// its memory afterwards.
    /// </summary>
    const int KeptBufferSize = 64 * 1024;

    /// <summary>
    /// Per-thread scratch space for Pack; owned by the pack that set t_bufferBusy until its finally
    /// block runs.
    /// </summary>
    [ThreadStatic] static byte[]? t_buffer;
    [ThreadStatic] static bool t_bufferBusy;

    /// <summary>
    /// Returns one value: the string table on success, nil when the wrapper fails to load or run.
    /// The failure message is dropped, so callers have just the nil to test.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OpenModule(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            int top = lua_gettop(L);
            if (LoadBuffer(L, PackWrapper.Source, "=pack") != LUA_OK)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                return 1;
            }
            // The four pushes must keep the order in which the chunk unpacks its varargs:
            // raw_pack, raw_unpack, ERR, strlib.
            lua_pushcclosure(L, &Pack, 0);
            lua_pushcclosure(L, &Unpack, 0);
            lua_pushlightuserdata(L, ErrorTag);
            PushStringTable(L);
            if (lua_pcall(L, 4, 1, 0) != LUA_OK)
            {
                // A failed lua_pcall leaves its message in place of the function and arguments;
                // cutting back to top removes it before nil is pushed.
                lua_settop(L, top);
                lua_pushnil(L);
            }
            return 1;
        }
        catch
        {
            lua_pushnil(L);
            return 1;
        }
    }

    /// <summary>Pushes the global string table, making one if the string library is not open.</summary>
    static void PushStringTable(IntPtr L)
    {
        // Raw access keeps metamethods on the globals table from running here, outside the
        // protected call.
        PushBytes(L, "string"u8);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) == LUA_TTABLE) return;
        lua_pop(L, 1);
        lua_createtable(L, 0, 2);
        PushBytes(L, "string"u8);
        // lua_rawset consumes the key and this second reference, so the new table itself stays on
        // the stack for the caller.
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    /// <summary>
    /// Returns 2, so Lua takes just the top two stack values; anything Unpack pushed before the
    /// failure is discarded.
    /// </summary>
    static int Raise(IntPtr L, string message)
    {
        lua_pushlightuserdata(L, ErrorTag);
        PushString(L, message);
        return 2;
    }

    /// <summary>
    /// Bytes outside printable ASCII are shown as a backslash and their decimal value, so byte 7
    /// reads \7 in the message.
    /// </summary>
    static string Letter(byte c) => c is >= 0x20 and < 0x7F ? ((char)c).ToString() : $"\\{c}";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Pack(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        // The thread's buffer is reused unless a pack is already running on this thread (a __gc hook may re-enter).
        bool shared = !t_bufferBusy;
        // Assigned before the try because the finally block reads it even when the allocation
        // inside fails.
        byte[] buffer = [];
        if (shared) t_bufferBusy = true;
        try
        {
            buffer = shared ? t_buffer ??= new byte[256] : new byte[256];
            if (lua_type(L, 1) != LUA_TSTRING)
                return Raise(L, $"bad argument #1 to 'pack' (string expected, got {TypeName(L, lua_type(L, 1))})");
            var format = new PackFormat(ToByteSpan(L, 1, out _));
            int arg = 2, length = 0;
            while (format.Next(out var option))
            {
                // Here a count repeats the letter and each repeat takes one argument: a count of 3
                // on the first option consumes arguments 2 to 4, and a count of 0 consumes none.
                int repeat = option.HasCount ? option.Count : 1;
                int size = PackCodec.SizeOf(option.Letter);
                int prefix = PackCodec.PrefixSize(option.Letter);
                bool isString = prefix > 0 || option.Letter is (byte)'z' or (byte)'A';
                if (size == 0 && !isString) return Raise(L, $"invalid format option '{Letter(option.Letter)}'");

                for (int r = 0; r < repeat; r++, arg++)
                {
                    if (size > 0)
                    {
                        if (lua_isnumber(L, arg) == 0)
                            return Raise(L, $"bad argument #{arg} to 'pack' (number expected, got {TypeName(L, lua_type(L, arg))})");
                        // Ensure may replace the array, so the span to write into is taken after
                        // it.
                        Ensure(ref buffer, length, size, shared);
                        PackCodec.WriteNumber(buffer.AsSpan(length, size), option.Letter, lua_tonumber(L, arg), option.BigEndian);
                        length += size;
                        continue;
                    }
                    int t = lua_type(L, arg);
                    if (t != LUA_TSTRING && t != LUA_TNUMBER)
                        return Raise(L, $"bad argument #{arg} to 'pack' (string expected, got {TypeName(L, t)})");
                    nuint n;
                    byte* s = lua_tolstring(L, arg, &n);
                    // Points into Lua's own memory. It stays valid because the argument remains on
                    // the stack until the bytes are copied below.
                    var text = new ReadOnlySpan<byte>(s, (int)n);
                    if (prefix > 0)
                    {
                        // Largest length the prefix can hold: two bytes give (1 << 16) - 1 =
                        // 65535. Longer text is refused, as a cut length would make the data
                        // unreadable.
                        ulong max = prefix == 4 ? uint.MaxValue : (1UL << (8 * prefix)) - 1;
                        if ((ulong)text.Length > max)
                            return Raise(L, $"bad argument #{arg} to 'pack' (string too long for '{Letter(option.Letter)}')");
                        Ensure(ref buffer, length, prefix, shared);
                        PackCodec.WriteUnsigned(buffer.AsSpan(length, prefix), prefix, (ulong)text.Length, option.BigEndian);
                        length += prefix;
                    }
                    // The extra byte is room for the terminator of 'z'; for other letters it is
                    // reserved but not counted in length.
                    Ensure(ref buffer, length, text.Length + 1, shared);
                    text.CopyTo(buffer.AsSpan(length));
                    length += text.Length;
                    if (option.Letter == (byte)'z') buffer[length++] = 0;
                }
            }
            // The Lua string has to be made before the finally block gives the buffer up for
            // reuse.
            PushBytes(L, buffer.AsSpan(0, length));
            return 1;
        }
        catch (Exception ex)
        {
            // An exception must not leave an unmanaged entry point, as that would end the process;
            // it becomes an ordinary Lua error instead.
            return Raise(L, "pack: " + ex.Message);
        }
        finally
        {
            if (shared)
            {
                // Doubling from 256 reaches 65536, which is kept; the next step, 131072, is
                // dropped.
                t_buffer = buffer.Length > KeptBufferSize ? null : buffer;
                t_bufferBusy = false;
            }
        }
    }

    /// <summary>
    /// Makes room for extra bytes after length. With 256 bytes and length 250, extra 10 doubles the
    /// buffer to 512, while extra 1000 grows it straight to 1250. Sums are done in long so they
    /// cannot wrap.
    /// </summary>
    static void Ensure(ref byte[] buffer, int length, int extra, bool shared)
    {
        if ((long)length + extra <= buffer.Length) return;
        long wanted = Math.Max((long)buffer.Length * 2, (long)length + extra);
        if (wanted > Array.MaxLength) throw new InvalidOperationException("result too large");
        Array.Resize(ref buffer, (int)wanted);
        if (shared) t_buffer = buffer;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Unpack(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (lua_type(L, 1) != LUA_TSTRING)
                return Raise(L, $"bad argument #1 to 'unpack' (string expected, got {TypeName(L, lua_type(L, 1))})");
            if (lua_type(L, 2) != LUA_TSTRING)
                return Raise(L, $"bad argument #2 to 'unpack' (string expected, got {TypeName(L, lua_type(L, 2))})");
            long init = 1;
            if (!lua_isnoneornil(L, 3))
            {
                if (lua_isnumber(L, 3) == 0)
                    return Raise(L, $"bad argument #3 to 'unpack' (number expected, got {TypeName(L, lua_type(L, 3))})");
                double d = lua_tonumber(L, 3);
                // NaN becomes 0 and is rejected by the next test, as is 0.5, which truncates to 0.
                // The upper clamp keeps later casts of the position to int in range.
                init = double.IsNaN(d) ? 0 : (long)Math.Clamp(d, long.MinValue, int.MaxValue);
                if (init < 1) return Raise(L, "bad argument #3 to 'unpack' (initial position must be 1 or more)");
            }
            // Fixes the stack at exactly three slots, padding a missing init with nil, so that
            // results start at index 4.
            lua_settop(L, 3);
            var data = ToByteSpan(L, 1, out _);
            var format = new PackFormat(ToByteSpan(L, 2, out _));
            long pos = init - 1;
            int results = 0;

            while (format.Next(out var option))
            {
                byte letter = option.Letter;
                int size = PackCodec.SizeOf(letter);
                int prefix = PackCodec.PrefixSize(letter);
                if (letter == (byte)'A')
                {
                    // For 'A' a count is a length in bytes and yields one string, unlike in Pack,
                    // where it counts arguments. With 10 bytes and pos 4, 'A3' takes three bytes
                    // and a bare 'A' the remaining six.
                    long n = option.HasCount ? option.Count : Math.Max(0, data.Length - pos);
                    if (pos + n > data.Length) return Short(L, letter, pos);
                    if (!Room(L, ref results)) return TooMany(L);
                    PushBytes(L, n == 0 ? default : data.Slice((int)pos, (int)n));
                    pos += n;
                    continue;
                }
                if (size == 0 && prefix == 0 && letter != (byte)'z') return Raise(L, $"invalid format option '{Letter(letter)}'");

                int repeat = option.HasCount ? option.Count : 1;
                for (int r = 0; r < repeat; r++)
                {
                    if (!Room(L, ref results)) return TooMany(L);
                    if (size > 0)
                    {
                        if (pos + size > data.Length) return Short(L, letter, pos);
                        lua_pushnumber(L, PackCodec.ReadNumber(data.Slice((int)pos, size), letter, option.BigEndian));
                        pos += size;
                    }
                    else if (letter == (byte)'z')
                    {
                        // Slicing past the end would throw, so a position at or beyond it is
                        // treated as a missing terminator.
                        int end = pos >= data.Length ? -1 : data[(int)pos..].IndexOf((byte)0);
                        if (end < 0) return Short(L, letter, pos);
                        PushBytes(L, data.Slice((int)pos, end));
                        pos += end + 1;
                    }
                    else
                    {
                        if (pos + prefix > data.Length) return Short(L, letter, pos);
                        ulong n = PackCodec.ReadUnsigned(data.Slice((int)pos, prefix), prefix, option.BigEndian);
                        pos += prefix;
                        // Compared before n is narrowed to int; the check above guarantees that
                        // the subtraction is not negative. The position reported is that of the
                        // contents, after the prefix.
                        if (n > (ulong)(data.Length - pos)) return Short(L, letter, pos);
                        PushBytes(L, data.Slice((int)pos, (int)n));
                        pos += (long)n;
                    }
                }
            }
            // The one-based position of the first unread byte, which a script can pass as init to
            // continue. Inserting at 4 puts it ahead of the values: with two of them, the three
            // results are position, first, second.
            lua_pushnumber(L, pos + 1);
            lua_insert(L, 4);
            return results + 1;
        }
        catch (Exception ex)
        {
            return Raise(L, "unpack: " + ex.Message);
        }
    }

    static bool Room(IntPtr L, ref int results)
    {
        // Two slots: one for the value about to be pushed and one for the final position.
        if (lua_checkstack(L, 2) == 0) return false;
        results++;
        return true;
    }

    static int Short(IntPtr L, byte letter, long pos) =>
        Raise(L, $"data string too short for '{Letter(letter)}' at position {pos + 1}");

    static int TooMany(IntPtr L) => Raise(L, "too many results to unpack");
}
