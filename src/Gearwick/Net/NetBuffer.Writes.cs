using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Gearwick.Net;

public sealed partial class NetBuffer
{
    const string OverMaxLength = "data length is over max length";

    /// <summary>Appends the first <paramref name="length"/> bytes; 0 (and nothing written) when there is no room.</summary>
    public int Write(byte[] bytes, int length)
    {
        if (length < 0 || length > bytes.Length) throw new ArgumentOutOfRangeException(nameof(length));
        return Append(bytes.AsSpan(0, length));
    }

    public int WriteBytes(byte[] bytes) => Append(bytes);

    /// <summary>Appends the raw memory of an array of primitive values, <paramref name="length"/> bytes of it.</summary>
    public int Write<T>(T[] values, int length) where T : unmanaged
    {
        var raw = MemoryMarshal.AsBytes(values.AsSpan());
        if (length < 0 || length > raw.Length) throw new ArgumentOutOfRangeException(nameof(length));
        return Append(raw[..length]);
    }

    public int WriteByte(byte value) => Append([value]);

    public int WriteSByte(sbyte value) => Append([(byte)value]);

    public int WriteBool(bool value) => Append([value ? (byte)1 : (byte)0]);

    public int WriteChar(char value) => WriteUShort(value);

    public int WriteShort(short value) => WriteUShort((ushort)value);

    public int WriteUShort(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        return Append(b);
    }

    public int WriteInt(int value) => WriteUInt((uint)value);

    public int WriteUInt(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        return Append(b);
    }

    public int WriteFloat(float value) => WriteUInt(BitConverter.SingleToUInt32Bits(value));

    public int WriteLong(long value) => WriteULong((ulong)value);

    public int WriteULong(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        return Append(b);
    }

    public int WriteDouble(double value) => WriteULong(BitConverter.DoubleToUInt64Bits(value));

    /// <summary>Text with a 1-byte count; a count of 256 or more is refused before anything is written.</summary>
    public int Write(string text, Encoding? encoding = null) => WriteCounted((encoding ?? DefaultEncoding).GetBytes(text), 1);

    /// <summary>Text with an unsigned 16-bit count.</summary>
    public int WriteWString(string text, Encoding? encoding = null) => WriteCounted((encoding ?? DefaultEncoding).GetBytes(text), 2);

    /// <summary>Bytes with an unsigned 16-bit count.</summary>
    public int WriteUBytes(byte[] bytes) => WriteCounted(bytes, 2);

    /// <summary>Bytes with a 1-byte count.</summary>
    public int WriteuBytes(byte[] bytes) => WriteCounted(bytes, 1);

    int WriteCounted(byte[] bytes, int prefix)
    {
        int limit = prefix == 1 ? byte.MaxValue : ushort.MaxValue;
        if (bytes.Length > limit) throw new ArgumentException(OverMaxLength);
        Span<byte> count = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(count, (ushort)bytes.Length);
        // One room check for count and bytes, so a refused write leaves nothing behind.
        if (!CanWrite(prefix + bytes.Length)) return 0;
        count[..prefix].CopyTo(m_Buffer.AsSpan(m_Tail));
        bytes.CopyTo(m_Buffer, m_Tail + prefix);
        m_Tail += prefix + bytes.Length;
        return prefix + bytes.Length;
    }

    int Append(ReadOnlySpan<byte> bytes)
    {
        if (!CanWrite(bytes.Length)) return 0;
        bytes.CopyTo(m_Buffer.AsSpan(m_Tail));
        m_Tail += bytes.Length;
        return bytes.Length;
    }
}
