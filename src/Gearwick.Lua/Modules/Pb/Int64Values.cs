using System.Globalization;
using System.Text;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// 64-bit integers reach Lua as numbers while they fit a double exactly (|v| ≤ 2^53),
/// otherwise as decimal strings. Both forms are accepted when encoding.
/// </summary>
internal static class Int64Values
{
    public const long MaxExact = 1L << 53;

    /// <summary>A double when exact, otherwise the decimal text as bytes.</summary>
    public static object Signed(long v) => v is >= -MaxExact and <= MaxExact ? (double)v : Encoding.ASCII.GetBytes(v.ToString(CultureInfo.InvariantCulture));

    public static object Unsigned(ulong v) => v <= MaxExact ? (double)v : Encoding.ASCII.GetBytes(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Parses a decimal integer (optional sign) into its 64-bit two's-complement bits: signed values in
    /// [-2^63, 2^63) and unsigned values up to 2^64-1 are accepted.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> text, out ulong bits)
    {
        text = Trim(text);
        bits = 0;
        if (text.IsEmpty) return false;
        if (text[0] == (byte)'-')
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long s)) return false;
            bits = (ulong)s;
            return true;
        }
        if (text[0] == (byte)'+') text = text[1..];
        return ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out bits);
    }

    /// <summary>A Lua number as 64-bit bits: truncated toward zero, values at or above 2^63 taken as unsigned.</summary>
    public static ulong FromDouble(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= 9223372036854775808.0) return d >= 18446744073709551616.0 ? ulong.MaxValue : (ulong)d;
        if (d < -9223372036854775808.0) return unchecked((ulong)long.MinValue);
        return unchecked((ulong)(long)d);
    }

    static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s)
    {
        int a = 0, b = s.Length;
        while (a < b && IsSpace(s[a])) a++;
        while (b > a && IsSpace(s[b - 1])) b--;
        return s[a..b];
    }

    static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';
}
