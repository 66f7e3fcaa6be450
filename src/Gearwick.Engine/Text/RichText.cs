namespace Gearwick.Engine.Text;

/// <summary>
/// Splits a string into characters with their colours. Markup: &lt;color=#rrggbb&gt; and
/// &lt;color=#rrggbbaa&gt; open a colour (nested ones stack), &lt;/color&gt; closes the last one. Anything
/// else that looks like a tag is ordinary text. A tag colour's alpha is multiplied by the base alpha so
/// that fading a whole text still fades its coloured parts.
/// </summary>
public static class RichText
{
    /// <summary>One piece of the source: a character (Codepoint >= 0) or a markup tag (Codepoint -1).</summary>
    public readonly record struct Piece(int SourceStart, int SourceLength, int Codepoint, Color Color)
    {
        public bool IsTag => Codepoint < 0;
    }

    public static List<Piece> Parse(string text, Color baseColor, bool richText)
    {
        var pieces = new List<Piece>(text.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        for (int i = 0; i < text.Length;)
        {
            if (richText && text[i] == '<' && TryReadTag(text, i, baseColor, out int length, out Color? opened))
            {
                if (opened is { } c) { stack.Push(current); current = c; }
                else if (stack.Count > 0) current = stack.Pop();
                pieces.Add(new Piece(i, length, -1, current));
                i += length;
                continue;
            }
            int cp = CodePoints.At(text, i, out int units);
            pieces.Add(new Piece(i, units, cp, current));
            i += units;
        }
        return pieces;
    }

    /// <summary>Removes the colour markup, leaving the plain text.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var p in Parse(text, Color.White, true))
            if (!p.IsTag) sb.Append(text, p.SourceStart, p.SourceLength);
        return sb.ToString();
    }

    // opened is the new colour for an opening tag and null for a closing one.
    static bool TryReadTag(string s, int at, Color baseColor, out int length, out Color? opened)
    {
        opened = null;
        length = 0;
        if (string.CompareOrdinal(s, at, "</color>", 0, 8) == 0) { length = 8; return true; }
        if (string.CompareOrdinal(s, at, "<color=#", 0, 8) != 0) return false;
        int close = s.IndexOf('>', at + 8);
        if (close < 0) return false;
        int digits = close - (at + 8);
        if (digits != 6 && digits != 8) return false;
        if (!uint.TryParse(s.AsSpan(at + 8, digits), System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint v))
            return false;
        if (digits == 6) v = (v << 8) | 0xFF;
        var c = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        c.A *= baseColor.A;
        opened = c;
        length = close - at + 1;
        return true;
    }
}
