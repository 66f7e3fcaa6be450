using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>A growable output buffer for the wire format, reused between encodes.</summary>
internal sealed class WireWriter
{
    byte[] _buffer;
    int _length;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Ensure(int extra)
    {
        if (_length + extra > _buffer.Length) Grow(extra);
    }

    void Grow(int extra)
    {
        long wanted = Math.Max((long)_buffer.Length * 2, (long)_length + extra);
        if (wanted > Array.MaxLength) throw new PbException("encoded message is too large");
        Array.Resize(ref _buffer, (int)wanted);
    }

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        var b = _buffer;
        int p = _length;
        while (value >= 0x80)
        {
            b[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        b[p++] = (byte)value;
        _length = p;
    }

    public void WriteTag(uint tag) => WriteVarint(tag);

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    public void WriteLengthDelimited(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Reserves one byte for a length that <see cref="EndLength"/> fills in; returns the mark.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return _length++;
    }

    /// <summary>Writes the length of everything since <paramref name="mark"/>, moving it when the length needs more than one byte.</summary>
    public void EndLength(int mark)
    {
        int start = mark + 1;
        int size = _length - start;
        int lengthBytes = VarintSize((ulong)size);
        if (lengthBytes > 1)
        {
            Ensure(lengthBytes - 1);
            _buffer.AsSpan(start, size).CopyTo(_buffer.AsSpan(mark + lengthBytes));
            _length += lengthBytes - 1;
        }
        ulong value = (ulong)size;
        int p = mark;
        while (value >= 0x80)
        {
            _buffer[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[p] = (byte)value;
    }

    /// <summary>Drops a large buffer after use so one big message does not pin memory forever.</summary>
    public void Trim(int keep)
    {
        if (_buffer.Length > keep) _buffer = new byte[keep];
        _length = 0;
    }

    public static int VarintSize(ulong value)
    {
        int n = 1;
        while (value >= 0x80) { value >>= 7; n++; }
        return n;
    }
}
