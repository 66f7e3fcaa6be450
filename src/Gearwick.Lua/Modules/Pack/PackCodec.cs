using System.Buffers.Binary;

namespace Gearwick.Lua.Modules.Pack;

/// <summary>
/// The fixed-size letters: c/b (signed/unsigned char), h/H (short), i/I (int, 4 bytes), l/L (long,
/// 8 bytes on this platform), f (float), d and n (double, Lua's number type).
/// </summary>
internal static class PackCodec
{
    /// <summary>The size of a numeric letter, or 0 for anything else.</summary>
    public static int SizeOf(byte letter) => letter switch
    {
        (byte)'c' or (byte)'b' => 1,
        (byte)'h' or (byte)'H' => 2,
        (byte)'i' or (byte)'I' or (byte)'f' => 4,
        (byte)'l' or (byte)'L' or (byte)'d' or (byte)'n' => 8,
        _ => 0,
    };

    /// <summary>The size of the length prefix of p (1), P (2) and a (4); 0 for anything else.</summary>
    public static int PrefixSize(byte letter) => letter switch
    {
        (byte)'p' => 1,
        (byte)'P' => 2,
        (byte)'a' => 4,
        _ => 0,
    };

    public static void WriteNumber(Span<byte> dest, byte letter, double value, bool bigEndian)
    {
        switch (letter)
        {
            case (byte)'f':
                WriteUnsigned(dest, 4, BitConverter.SingleToUInt32Bits((float)value), bigEndian);
                return;
            case (byte)'d':
            case (byte)'n':
                WriteUnsigned(dest, 8, BitConverter.DoubleToUInt64Bits(value), bigEndian);
                return;
            default:
                WriteUnsigned(dest, SizeOf(letter), IntegerBits(value), bigEndian);
                return;
        }
    }

    public static double ReadNumber(ReadOnlySpan<byte> src, byte letter, bool bigEndian)
    {
        switch (letter)
        {
            case (byte)'f': return BitConverter.UInt32BitsToSingle((uint)ReadUnsigned(src, 4, bigEndian));
            case (byte)'d':
            case (byte)'n': return BitConverter.UInt64BitsToDouble(ReadUnsigned(src, 8, bigEndian));
            case (byte)'c': return (sbyte)src[0];
            case (byte)'b': return src[0];
            case (byte)'h': return (short)ReadUnsigned(src, 2, bigEndian);
            case (byte)'H': return (ushort)ReadUnsigned(src, 2, bigEndian);
            case (byte)'i': return (int)ReadUnsigned(src, 4, bigEndian);
            case (byte)'I': return (uint)ReadUnsigned(src, 4, bigEndian);
            case (byte)'l': return (long)ReadUnsigned(src, 8, bigEndian);
            case (byte)'L': return ReadUnsigned(src, 8, bigEndian);
            default: throw new ArgumentOutOfRangeException(nameof(letter));
        }
    }

    /// <summary>Writes the low <paramref name="size"/> bytes of <paramref name="value"/>.</summary>
    public static void WriteUnsigned(Span<byte> dest, int size, ulong value, bool bigEndian)
    {
        for (int k = 0; k < size; k++)
        {
            dest[bigEndian ? size - 1 - k : k] = (byte)value;
            value >>= 8;
        }
    }

    public static ulong ReadUnsigned(ReadOnlySpan<byte> src, int size, bool bigEndian)
    {
        if (size == 8) return bigEndian ? BinaryPrimitives.ReadUInt64BigEndian(src) : BinaryPrimitives.ReadUInt64LittleEndian(src);
        ulong value = 0;
        for (int k = 0; k < size; k++)
            value |= (ulong)src[bigEndian ? size - 1 - k : k] << (8 * k);
        return value;
    }

    /// <summary>A Lua number as integer bits: truncated toward zero, values from 2^63 up taken as unsigned.</summary>
    static ulong IntegerBits(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= 9223372036854775808.0) return d >= 18446744073709551616.0 ? ulong.MaxValue : (ulong)d;
        if (d < -9223372036854775808.0) return unchecked((ulong)long.MinValue);
        return unchecked((ulong)(long)d);
    }
}
