using System.Collections;
using System.Text;

namespace TW3;

public static partial class TWHashTabelJson
{
    /// <summary>The JSON text of the value, or null when it (or anything inside it) cannot be written.</summary>
    public static string? JsonEncode(object? json)
    {
        var builder = new StringBuilder(BUILDER_CAPACITY);
        return SerializeValue(json, builder, 0) ? builder.ToString() : null;
    }

    static bool SerializeValue(object? value, StringBuilder builder, int depth)
    {
        switch (value)
        {
            case string s:
                SerializeString(s, builder);
                return true;
            case Hashtable table:
                return SerializeObject(table, builder, depth + 1);
            case ArrayList list:
                return SerializeArray(list, builder, depth + 1);
            case int or long or float:
                // Through the shortest decimal text, so a float such as 0.1 is written as 0.1.
                return SerializeNumber(Convert.ToString(value, Invariant), builder);
            case bool b:
                builder.Append(b ? "true" : "false");
                return true;
            case null:
                builder.Append("null");
                return true;
            default:
                return SerializeNumber(Convert.ToString(value, Invariant), builder);
        }
    }

    static bool SerializeObject(Hashtable table, StringBuilder builder, int depth)
    {
        if (depth > MaxNestingDepth) return false;
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in table)
        {
            if (!first) builder.Append(", ");
            SerializeString(entry.Key.ToString() ?? "", builder);
            builder.Append(':');
            if (!SerializeValue(entry.Value, builder, depth)) return false;
            first = false;
        }
        builder.Append('}');
        return true;
    }

    static bool SerializeArray(ArrayList list, StringBuilder builder, int depth)
    {
        if (depth > MaxNestingDepth) return false;
        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) builder.Append(", ");
            if (!SerializeValue(list[i], builder, depth)) return false;
        }
        builder.Append(']');
        return true;
    }

    // Any value whose decimal text is a finite double; 15 significant digits in the invariant general
    // form. Infinity and NaN are refused: the decoder could not read them back.
    static bool SerializeNumber(string? text, StringBuilder builder)
    {
        if (!TryDouble(text, out double number)) return false;
        builder.Append(number.ToString("G15", Invariant));
        return true;
    }

    static void SerializeString(string text, StringBuilder builder)
    {
        builder.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126) builder.Append(c);
                    else builder.Append("\\u").Append(((int)c).ToString("x4", Invariant));
                    break;
            }
        }
        builder.Append('"');
    }
}
