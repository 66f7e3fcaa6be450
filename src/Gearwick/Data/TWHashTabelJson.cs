using System.Globalization;

namespace TW3;

/// <summary>
/// A small, lenient JSON codec over untyped containers: objects are <see cref="System.Collections.Hashtable"/>,
/// arrays <see cref="System.Collections.ArrayList"/>, numbers the narrowest of int, long, float and double
/// that holds their text. Decoding never throws; encoding returns null for what it cannot write.
/// </summary>
public static partial class TWHashTabelJson
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    public const int BUILDER_CAPACITY = 2000;

    /// <summary>
    /// Containers nested deeper than this fail to decode (and to encode), so hostile or cyclic input
    /// ends cleanly instead of exhausting the stack.
    /// </summary>
    public const int MaxNestingDepth = 512;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static bool IsInt(object? value) => TryInt(value?.ToString(), out _);

    public static bool IsLong(object? value) => TryLong(value?.ToString(), out _);

    public static bool IsFloat(object? value) => TryFloat(value?.ToString(), out _);

    public static bool IsDouble(object? value) => TryDouble(value?.ToString(), out _);

    public static bool IsNumeric(object? value) => IsDouble(value);

    public static bool IsBoolean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        string lower = text.ToLowerInvariant();
        return lower == "true" || lower == "false";
    }

    /// <summary>The narrowest of int, long, float and double that accepts the whole text; null when none does.</summary>
    public static object? ParseNumeric(string? text)
    {
        if (TryInt(text, out int i)) return i;
        if (TryLong(text, out long l)) return l;
        if (TryFloat(text, out float f)) return f;
        if (TryDouble(text, out double d)) return d;
        return null;
    }

    static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    static bool TryLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, Invariant, out value);

    // The runtime's parsers answer infinity for text beyond the type's range; such text must fall
    // through to the wider type (1e300 is a double) or fail (1e400).
    static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out value) && float.IsFinite(value);

    static bool TryDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out value) && double.IsFinite(value);
}
