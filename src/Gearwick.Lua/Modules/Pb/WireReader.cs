/*
 * Decodes protobuf wire data by moving one position forward through a span. Each read checks the
 * remaining length before it takes bytes, and Skip uses the same reads to step over unknown
 * fields. It is a mutable struct, so pass it by reference: a copy advances on its own.
 */
using System.Buffers.Binary;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>Reads the wire format from a span; malformed or truncated input throws <see cref="PbException"/>.</summary>
internal ref struct WireReader
{
    /// <summary>
    /// Bounds the recursion of Skip, so nested groups in the input cannot exhaust the stack.
    /// </summary>
    const int MaxGroupDepth = 64;

    readonly ReadOnlySpan<byte> _data;
    int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly bool AtEnd => _pos >= _data.Length;

    public readonly int Position => _pos;

    /// <summary>
    /// Seven bits per byte, lowest group first: bytes AC 02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong ReadVarint()
    {
        ulong result = 0;
        // Shifts 0 to 63 allow ten bytes, enough for 64 bits; a tenth byte that still has its high
        // bit set ends in the throw.
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (_pos >= _data.Length) throw Truncated();
            byte b = _data[_pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        throw new PbException($"malformed varint at byte {_pos}");
    }

    public uint ReadFixed32()
    {
        if (_data.Length - _pos < 4) throw Truncated();
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data[_pos..]);
        _pos += 4;
        return v;
    }

    public ulong ReadFixed64()
    {
        if (_data.Length - _pos < 8) throw Truncated();
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_data[_pos..]);
        _pos += 8;
        return v;
    }

    /// <summary>
    /// The result is a view into the input, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> ReadLengthDelimited()
    {
        ulong length = ReadVarint();
        // Compared as ulong before the casts, so a huge length cannot turn into a negative int.
        if (length > (ulong)(_data.Length - _pos)) throw Truncated();
        var slice = _data.Slice(_pos, (int)length);
        _pos += (int)length;
        return slice;
    }

    /// <summary>Skips one value of a field this reader does not know.</summary>
    public void Skip(WireType wireType, int fieldNumber) => Skip(wireType, fieldNumber, 0);

    void Skip(WireType wireType, int fieldNumber, int depth)
    {
        switch (wireType)
        {
            case WireType.Varint: ReadVarint(); break;
            case WireType.Fixed64: ReadFixed64(); break;
            case WireType.Fixed32: ReadFixed32(); break;
            case WireType.LengthDelimited: ReadLengthDelimited(); break;
            case WireType.StartGroup:
                if (depth >= MaxGroupDepth) throw new PbException("groups nested too deeply");
                while (true)
                {
                    ulong tag = ReadVarint();
                    var wt = (WireType)(tag & 7);
                    int number = (int)(tag >> 3);
                    // The end tag carries the field number of its group, which must match the one
                    // being skipped.
                    if (wt == WireType.EndGroup)
                    {
                        if (number != fieldNumber) throw new PbException($"mismatched end of group {fieldNumber}");
                        return;
                    }
                    Skip(wt, number, depth + 1);
                }
            default:
                throw new PbException($"invalid wire type {(int)wireType} at byte {_pos}");
        }
    }

    readonly PbException Truncated() => new($"truncated data at byte {_pos}");
}
