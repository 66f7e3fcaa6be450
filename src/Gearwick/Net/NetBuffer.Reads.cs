using System.Buffers.Binary;
using System.Text;

namespace Gearwick.Net;

/// <summary>
/// Trial reads: each reads at <c>start</c> bytes past the head and, on success, advances <c>start</c>
/// by the bytes read. On failure the value is zero (false, or nothing), <c>start</c> is unchanged and
/// nothing is consumed either way.
/// </summary>
public sealed partial class NetBuffer
{
    bool Has(int start, int width) => start >= 0 && m_Tail >= (long)m_Head + start + width;

    ReadOnlySpan<byte> At(int start, int width) => m_Buffer.AsSpan(m_Head + start, width);

    public bool TryGet(out bool value, ref int start)
    {
        bool ok = TryGet(out byte b, ref start);
        value = b != 0;
        return ok;
    }

    public bool TryGet(out byte value, ref int start)
    {
        if (!Has(start, 1)) { value = 0; return false; }
        value = m_Buffer[m_Head + start];
        start += 1;
        return true;
    }

    public bool TryGet(out short value, ref int start)
    {
        bool ok = TryGet(out ushort u, ref start);
        value = (short)u;
        return ok;
    }

    public bool TryGet(out ushort value, ref int start)
    {
        if (!Has(start, 2)) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt16LittleEndian(At(start, 2));
        start += 2;
        return true;
    }

    public bool TryGet(out int value, ref int start)
    {
        bool ok = TryGet(out uint u, ref start);
        value = (int)u;
        return ok;
    }

    public bool TryGet(out uint value, ref int start)
    {
        if (!Has(start, 4)) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt32LittleEndian(At(start, 4));
        start += 4;
        return true;
    }

    public bool TryGet(out long value, ref int start)
    {
        bool ok = TryGet(out ulong u, ref start);
        value = (long)u;
        return ok;
    }

    public bool TryGet(out ulong value, ref int start)
    {
        if (!Has(start, 8)) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt64LittleEndian(At(start, 8));
        start += 8;
        return true;
    }

    public bool TryGet(out float value, ref int start)
    {
        bool ok = TryGet(out uint u, ref start);
        value = BitConverter.UInt32BitsToSingle(u);
        return ok;
    }

    public bool TryGet(out double value, ref int start)
    {
        bool ok = TryGet(out ulong u, ref start);
        value = BitConverter.UInt64BitsToDouble(u);
        return ok;
    }

    /// <summary>An unsigned 16-bit value at head + <paramref name="fromIndex"/>; nothing advances.</summary>
    public bool TryPeekUShort(out ushort value, int fromIndex) => TryGet(out value, ref fromIndex);

    /// <summary>Text with a 1-byte count. Undecodable bytes raise the decoder's error after the value is set to "".</summary>
    public bool TryGet(out string? value, ref int start, Encoding? encoding = null) => TryGetCounted(out value, ref start, 1, encoding);

    /// <summary>Text with an unsigned 16-bit count.</summary>
    public bool TryGetWString(out string? value, ref int start, Encoding? encoding = null) => TryGetCounted(out value, ref start, 2, encoding);

    /// <summary>Bytes with an unsigned 16-bit count, as a new block.</summary>
    public bool TryGetUBytes(out byte[]? value, ref int start)
    {
        value = null;
        if (!TryCount(start, 2, out int count)) return false;
        value = At(start + 2, count).ToArray();
        start += 2 + count;
        return true;
    }

    bool TryGetCounted(out string? value, ref int start, int prefix, Encoding? encoding)
    {
        value = null;
        if (!TryCount(start, prefix, out int count)) return false;
        value = "";
        value = (encoding ?? DefaultEncoding).GetString(At(start + prefix, count));
        start += prefix + count;
        return true;
    }

    bool TryCount(int start, int prefix, out int count)
    {
        count = 0;
        if (!Has(start, prefix)) return false;
        count = prefix == 1 ? m_Buffer[m_Head + start] : BinaryPrimitives.ReadUInt16LittleEndian(At(start, 2));
        return Has(start, prefix + count);
    }
}
