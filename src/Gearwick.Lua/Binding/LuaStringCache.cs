using System.Text;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Lua;

/// <summary>
/// The .NET strings of recently read ASCII Lua strings, by the address of their bytes, so a script
/// passing the same string again and again (a path, a key, a message) does not make a new .NET string
/// each time. Lua strings never change, but an address is reused once its string is collected, so a
/// hit is only taken when the bytes still equal the cached text. A text is kept from the second read
/// of its address on.
/// </summary>
internal sealed unsafe class LuaStringCache
{
    const int SlotBits = 6;
    const int MaxBytes = 4096;

    readonly IntPtr[] _addresses = new IntPtr[1 << SlotBits];
    readonly string?[] _texts = new string?[1 << SlotBits];

    public string Get(byte* s, int length)
    {
        if (length == 0) return "";
        if (length > MaxBytes) return DecodeUtf8(s, length);
        int slot = (int)(((ulong)s * 0x9E3779B97F4A7C15UL) >> (64 - SlotBits));
        var bytes = new ReadOnlySpan<byte>(s, length);
        var cached = _texts[slot];
        if (cached is not null && _addresses[slot] == (IntPtr)s && cached.Length == length && Ascii.Equals(bytes, cached))
            return cached;
        var text = DecodeUtf8(s, length);
        // A text is kept only from its address's second read: a stream of different strings then
        // leaves nothing alive to be promoted out of gen0, while a repeated string is kept from then on.
        bool seen = _addresses[slot] == (IntPtr)s;
        _addresses[slot] = (IntPtr)s;
        _texts[slot] = seen && text.Length == length ? text : null;
        return text;
    }
}
