namespace Gearwick.Lua.Modules.Pack;

/// <summary>One letter of a format with its count, and the byte order in force when it was read.</summary>
internal readonly record struct PackOption(byte Letter, int Count, bool HasCount, bool BigEndian);

/// <summary>
/// Walks a pack format: letters with optional decimal counts, '&lt;' '&gt;' '=' switching the byte order
/// (native is little-endian) and blanks ignored.
/// </summary>
internal ref struct PackFormat
{
    readonly ReadOnlySpan<byte> _format;
    int _pos;
    bool _bigEndian;

    public PackFormat(ReadOnlySpan<byte> format)
    {
        _format = format;
        _pos = 0;
        _bigEndian = !BitConverter.IsLittleEndian;
    }

    /// <summary>The next option; false at the end. Unknown letters come back as they are for the caller to reject.</summary>
    public bool Next(out PackOption option)
    {
        while (_pos < _format.Length)
        {
            byte c = _format[_pos++];
            switch (c)
            {
                case (byte)'<': _bigEndian = false; continue;
                case (byte)'>': _bigEndian = true; continue;
                case (byte)'=': _bigEndian = !BitConverter.IsLittleEndian; continue;
                case (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r': continue;
            }
            int count = 0;
            bool hasCount = false;
            while (_pos < _format.Length && _format[_pos] is >= (byte)'0' and <= (byte)'9')
            {
                hasCount = true;
                count = (int)Math.Min(int.MaxValue, count * 10L + (_format[_pos++] - '0'));
            }
            option = new PackOption(c, count, hasCount, _bigEndian);
            return true;
        }
        option = default;
        return false;
    }
}
