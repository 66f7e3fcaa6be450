namespace Gearwick.Engine.Text;

/// <summary>Walks a string by Unicode code points; a lone surrogate reads as U+FFFD instead of throwing.</summary>
public static class CodePoints
{
    public const int Replacement = 0xFFFD;

    /// <summary>The code point at <paramref name="index"/> and how many UTF-16 units it takes.</summary>
    public static int At(string s, int index, out int units)
    {
        char c = s[index];
        units = 1;
        if (char.IsHighSurrogate(c))
        {
            if (index + 1 < s.Length && char.IsLowSurrogate(s[index + 1])) { units = 2; return char.ConvertToUtf32(c, s[index + 1]); }
            return Replacement;
        }
        return char.IsLowSurrogate(c) ? Replacement : c;
    }

    public static IEnumerable<int> Of(string s)
    {
        for (int i = 0; i < s.Length;)
        {
            int cp = At(s, i, out int units);
            i += units;
            yield return cp;
        }
    }
}
