using System.Globalization;

/// <summary>Two number formats used for display: byte sizes and large numbers with the ten-thousand unit.</summary>
public static class SizeFormatExt
{
    static readonly string[] Units = ["B", "KB", "MB", "GB", "TB", "PB"];

    /// <summary>
    /// The size in the largest unit (steps of 1024) in which it is at least 1, as "0.##" and the unit;
    /// less than one byte is counted in bits ("b").
    /// </summary>
    public static string ToSizeString(this float bytes)
    {
        double value = bytes;
        if (Math.Abs(value) < 1) return (value * 8).ToString("0.##", CultureInfo.CurrentCulture) + " b";
        int unit = 0;
        while (unit < Units.Length - 1 && Math.Abs(value) >= 1024)
        {
            value /= 1024;
            unit++;
        }
        return value.ToString("0.##", CultureInfo.CurrentCulture) + " " + Units[unit];
    }

    /// <summary>Below 10000 the digits; otherwise "{n / 10000}(万){n % 10000}".</summary>
    public static string ToChineseBigNumber(this int n) =>
        n < 10000 ? n.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0}(万){1}", n / 10000, n % 10000);

    /// <summary>The integer part of the value, as <see cref="ToChineseBigNumber(int)"/>.</summary>
    public static string ToChineseBigNumber(this float n) => ((int)n).ToChineseBigNumber();
}

public static partial class Util
{
    public static string ToSizeString(float bytes) => bytes.ToSizeString();

    public static string ToChineseBigNumber(int n) => n.ToChineseBigNumber();

    public static string ToChineseBigNumber(float n) => n.ToChineseBigNumber();
}
