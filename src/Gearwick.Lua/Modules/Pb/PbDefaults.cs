/*
 * Converts the textual default of a field into the same kinds of value that decoding produces:
 * doubles, booleans, or bytes for strings, enum names and large integers. For chooses the
 * conversion by field type, with ParseReal reading floating-point text and Unescape reading bytes
 * defaults. Text that does not parse falls back to the type's ordinary default instead of
 * throwing.
 */
using System.Globalization;
using System.Text;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>Turns a field's default text into the Lua value decoded tables show for an absent field.</summary>
internal static class PbDefaults
{
    static readonly byte[] Empty = [];

    /// <summary>double, bool or byte[]; null for repeated and message fields (they have no scalar default).</summary>
    public static object? For(PbField field)
    {
        // Tested before the type, since a repeated number or string would otherwise receive its
        // element's default.
        if (field.IsRepeated) return null;
        string? text = field.DefaultText;
        switch (field.Type)
        {
            case PbFieldType.Message:
            case PbFieldType.Group:
                return null;
            case PbFieldType.Enum:
                if (field.Enum is null) return null;
                // An unknown name falls through to the first value of the enum, just as a missing
                // default does.
                if (text != null && field.Enum.TryGetNumber(text, out int n)) return field.Enum.NameUtf8(n);
                return field.Enum.FirstName;
            case PbFieldType.String:
                return text is null ? Empty : Encoding.UTF8.GetBytes(text);
            case PbFieldType.Bytes:
                return text is null ? Empty : Unescape(text);
            case PbFieldType.Bool:
                return text == "true";
            case PbFieldType.Double:
                return text is null ? 0.0 : ParseReal(text);
            case PbFieldType.Float:
                // Rounding through float makes the default equal to the same value read from the
                // wire: 0.1 becomes 0.10000000149011612.
                return text is null ? 0.0 : (double)(float)ParseReal(text);
            case PbFieldType.UInt64:
            case PbFieldType.Fixed64:
                // Above 2^53 the result is decimal text, so 9007199254740993 keeps its last digit.
                return text != null && ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong u)
                    ? Int64Values.Unsigned(u) : 0.0;
            // Takes the remaining integer types; the unsigned 32-bit ones are included, as they
            // fit in a long.
            default:
                return text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s)
                    ? Int64Values.Signed(s) : 0.0;
        }
    }

    /// <summary>
    /// The infinities are matched by hand because double.TryParse does not read the short form inf.
    /// </summary>
    static double ParseReal(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0.0,
    };

    /// <summary>Undoes the C-style escaping descriptor files use for bytes defaults.</summary>
    public static byte[] Unescape(string text)
    {
        var output = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A backslash at the very end has nothing to escape and is kept as it stands.
            if (c != '\\' || i + 1 >= text.Length)
            {
                if (c < 0x80) output.Add((byte)c);
                else output.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
                continue;
            }
            char e = text[++i];
            switch (e)
            {
                case 'n': output.Add((byte)'\n'); break;
                case 'r': output.Add((byte)'\r'); break;
                case 't': output.Add((byte)'\t'); break;
                case 'a': output.Add(7); break;
                case 'b': output.Add(8); break;
                case 'f': output.Add(12); break;
                case 'v': output.Add(11); break;
                case 'x':
                {
                    // Takes at most two hex digits, so \x414 gives byte 0x41 followed by the
                    // character 4.
                    int value = 0, digits = 0;
                    while (digits < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
                    {
                        value = value * 16 + Convert.ToInt32(text[++i].ToString(), 16);
                        digits++;
                    }
                    output.Add((byte)value);
                    break;
                }
                case >= '0' and <= '7':
                {
                    // Up to three octal digits, the first already read: \101 goes 1, 8, 65. Values
                    // above 255 keep their low eight bits.
                    int value = e - '0', digits = 1;
                    while (digits < 3 && i + 1 < text.Length && text[i + 1] is >= '0' and <= '7')
                    {
                        value = value * 8 + (text[++i] - '0');
                        digits++;
                    }
                    output.Add((byte)value);
                    break;
                }
                // Covers escaped quotes and the backslash itself, which stand for the same
                // character.
                default: output.Add((byte)e); break;
            }
        }
        return output.ToArray();
    }
}
