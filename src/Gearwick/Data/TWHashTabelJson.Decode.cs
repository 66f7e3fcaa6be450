using System.Collections;
using System.Text;

namespace TW3;

public static partial class TWHashTabelJson
{
    public static object? JsonDecode(string? json) => JsonDecode(json, out _);

    /// <summary>Parses the first value of the text; anything after it is ignored.</summary>
    public static object? JsonDecode(string? json, out bool success)
    {
        success = false;
        if (json == null) return null;
        char[] chars = json.ToCharArray();
        int index = 0;
        bool ok = true;
        object? value = ParseValue(chars, ref index, ref ok, 0);
        success = ok;
        return ok ? value : null;
    }

    static object? ParseValue(char[] json, ref int index, ref bool success, int depth)
    {
        switch (LookAhead(json, index))
        {
            case TOKEN_STRING:
                return ParseString(json, ref index, ref success);
            case TOKEN_NUMBER:
                return ParseNumber(json, ref index, ref success);
            case TOKEN_CURLY_OPEN:
                return ParseObject(json, ref index, ref success, depth + 1);
            case TOKEN_SQUARED_OPEN:
                return ParseArray(json, ref index, ref success, depth + 1);
            case TOKEN_TRUE:
                NextToken(json, ref index);
                return true;
            case TOKEN_FALSE:
                NextToken(json, ref index);
                return false;
            case TOKEN_NULL:
                NextToken(json, ref index);
                return null;
            default:
                success = false;
                return null;
        }
    }

    // Commas are skipped wherever they stand, so leading, repeated, trailing and missing commas all pass.
    static Hashtable? ParseObject(char[] json, ref int index, ref bool success, int depth)
    {
        if (depth > MaxNestingDepth) { success = false; return null; }
        var table = new Hashtable();
        NextToken(json, ref index);
        while (true)
        {
            int token = LookAhead(json, index);
            if (token == TOKEN_NONE) { success = false; return null; }
            if (token == TOKEN_COMMA) { NextToken(json, ref index); continue; }
            if (token == TOKEN_CURLY_CLOSE) { NextToken(json, ref index); return table; }

            string? name = ParseString(json, ref index, ref success);
            if (!success) return null;
            if (NextToken(json, ref index) != TOKEN_COLON) { success = false; return null; }
            object? value = ParseValue(json, ref index, ref success, depth);
            if (!success) return null;
            table[name!] = value;
        }
    }

    static ArrayList? ParseArray(char[] json, ref int index, ref bool success, int depth)
    {
        if (depth > MaxNestingDepth) { success = false; return null; }
        var list = new ArrayList();
        NextToken(json, ref index);
        while (true)
        {
            int token = LookAhead(json, index);
            if (token == TOKEN_NONE) { success = false; return null; }
            if (token == TOKEN_COMMA) { NextToken(json, ref index); continue; }
            if (token == TOKEN_SQUARED_CLOSE) { NextToken(json, ref index); return list; }

            object? value = ParseValue(json, ref index, ref success, depth);
            if (!success) return null;
            list.Add(value);
        }
    }

    // The first character after white space is taken as the opening quote without looking at it.
    static string? ParseString(char[] json, ref int index, ref bool success)
    {
        var s = new StringBuilder(BUILDER_CAPACITY);
        EatWhitespace(json, ref index);
        index++;
        while (index < json.Length)
        {
            char c = json[index++];
            if (c == '"') return s.ToString();
            if (c != '\\') { s.Append(c); continue; }
            if (index == json.Length) break;
            c = json[index++];
            switch (c)
            {
                case '"': s.Append('"'); break;
                case '\\': s.Append('\\'); break;
                case '/': s.Append('/'); break;
                case 'b': s.Append('\b'); break;
                case 'f': s.Append('\f'); break;
                case 'n': s.Append('\n'); break;
                case 'r': s.Append('\r'); break;
                case 't': s.Append('\t'); break;
                case 'u':
                    if (!ReadUnicodeEscape(json, ref index, s)) { success = false; return null; }
                    break;
                default:
                    break; // an unknown escape drops both characters
            }
        }
        success = false;
        return null;
    }

    // A lone surrogate escape fails; a high surrogate escape directly followed by a low one is the
    // code point beyond the Basic Multilingual Plane that the encoder writes as two escapes.
    static bool ReadUnicodeEscape(char[] json, ref int index, StringBuilder s)
    {
        if (!TryHex4(json, index, out int unit)) return false;
        index += 4;
        if (!char.IsSurrogate((char)unit))
        {
            s.Append((char)unit);
            return true;
        }
        if (!char.IsHighSurrogate((char)unit)) return false;
        if (index + 1 >= json.Length || json[index] != '\\' || json[index + 1] != 'u') return false;
        if (!TryHex4(json, index + 2, out int low) || !char.IsLowSurrogate((char)low)) return false;
        index += 6;
        s.Append((char)unit).Append((char)low);
        return true;
    }

    static bool TryHex4(char[] json, int index, out int value)
    {
        value = 0;
        if (json.Length - index < 4) return false;
        for (int i = 0; i < 4; i++)
        {
            int digit = HexDigit(json[index + i]);
            if (digit < 0) return false;
            value = (value << 4) | digit;
        }
        return true;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    static object? ParseNumber(char[] json, ref int index, ref bool success)
    {
        EatWhitespace(json, ref index);
        int last = GetLastIndexOfNumber(json, index);
        string text = new(json, index, last - index + 1);
        index = last + 1;
        object? number = ParseNumeric(text);
        if (number == null) success = false;
        return number;
    }

    /// <summary>The index of the last character of the run of number characters that starts at <paramref name="index"/>.</summary>
    public static int GetLastIndexOfNumber(char[] json, int index)
    {
        int last = index;
        while (last < json.Length && "0123456789+-.eE".IndexOf(json[last]) != -1)
            last++;
        return last - 1;
    }

    /// <summary>Skips space, tab, line feed and carriage return.</summary>
    public static void EatWhitespace(char[] json, ref int index)
    {
        while (index < json.Length && json[index] is ' ' or '\t' or '\n' or '\r')
            index++;
    }

    public static int LookAhead(char[] json, int index) => NextToken(json, ref index);

    public static int NextToken(char[] json, ref int index)
    {
        EatWhitespace(json, ref index);
        if (index == json.Length) return TOKEN_NONE;

        char c = json[index];
        int single = c switch
        {
            '{' => TOKEN_CURLY_OPEN,
            '}' => TOKEN_CURLY_CLOSE,
            '[' => TOKEN_SQUARED_OPEN,
            ']' => TOKEN_SQUARED_CLOSE,
            ',' => TOKEN_COMMA,
            '"' => TOKEN_STRING,
            ':' => TOKEN_COLON,
            '-' or (>= '0' and <= '9') => TOKEN_NUMBER,
            _ => TOKEN_NONE,
        };
        if (single != TOKEN_NONE)
        {
            index++;
            return single;
        }

        // Literals are matched as prefixes; the character after them is not examined.
        int remaining = json.Length - index;
        if (remaining >= 5 && Matches(json, index, "false")) { index += 5; return TOKEN_FALSE; }
        if (remaining >= 4 && Matches(json, index, "true")) { index += 4; return TOKEN_TRUE; }
        if (remaining >= 4 && Matches(json, index, "null")) { index += 4; return TOKEN_NULL; }
        return TOKEN_NONE;
    }

    static bool Matches(char[] json, int index, string literal)
    {
        for (int i = 0; i < literal.Length; i++)
            if (json[index + i] != literal[i]) return false;
        return true;
    }
}
