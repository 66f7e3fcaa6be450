/// <summary>
/// Integer and text hashes and a UTF-16 to UTF-8 conversion into a caller buffer that allocates nothing.
/// The logger converts every file line through <see cref="UnicodeToUTF8"/>.
/// </summary>
public static class ExtensionTable
{
    public static int IntHash(int id) => id ^ (id >> 16);

    /// <summary>h = h * 31 + b over the first <paramref name="length"/> bytes, wrapping.</summary>
    public static int AscIIHash(byte[] bytes, int length)
    {
        int h = 0;
        for (int i = 0; i < length; i++)
            h = unchecked(h * 31 + bytes[i]);
        return h;
    }

    /// <summary>
    /// The same hash over the text's UTF-16 storage: the low byte of each code unit when
    /// <paramref name="isUnicode"/> is set, otherwise low byte then high byte of each unit.
    /// </summary>
    public static int AscIIHash(string text, bool isUnicode)
    {
        int h = 0;
        foreach (char c in text)
        {
            h = unchecked(h * 31 + (c & 0xFF));
            if (!isUnicode)
                h = unchecked(h * 31 + (c >> 8));
        }
        return h;
    }

    /// <summary>
    /// Writes the UTF-8 form of <paramref name="text"/> into <paramref name="dst"/> and returns the byte count.
    /// It stops before a character that does not fit in the first dst.Length - 1 bytes, so the last byte
    /// is never written and no character is cut. A surrogate pair becomes one four-byte sequence; a lone
    /// surrogate becomes the replacement character.
    /// </summary>
    public static int UnicodeToUTF8(string? text, byte[] dst) => UnicodeToUTF8(text, dst.AsSpan());

    internal static int UnicodeToUTF8(string? text, Span<byte> dst)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int limit = dst.Length - 1;
        int i = 0;
        for (int k = 0; k < text.Length; k++)
        {
            int u = text[k];
            int width;
            if (u < 0x80) width = 1;
            else if (u < 0x800) width = 2;
            else if (char.IsHighSurrogate((char)u) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1])) width = 4;
            else width = 3;

            if (i + width > limit) break;

            switch (width)
            {
                case 1:
                    dst[i] = (byte)u;
                    break;
                case 2:
                    dst[i] = (byte)(0xC0 | (u >> 6));
                    dst[i + 1] = (byte)(0x80 | (u & 0x3F));
                    break;
                case 3:
                    if (char.IsSurrogate((char)u)) u = 0xFFFD;
                    dst[i] = (byte)(0xE0 | (u >> 12));
                    dst[i + 1] = (byte)(0x80 | ((u >> 6) & 0x3F));
                    dst[i + 2] = (byte)(0x80 | (u & 0x3F));
                    break;
                default:
                    int cp = char.ConvertToUtf32((char)u, text[k + 1]);
                    dst[i] = (byte)(0xF0 | (cp >> 18));
                    dst[i + 1] = (byte)(0x80 | ((cp >> 12) & 0x3F));
                    dst[i + 2] = (byte)(0x80 | ((cp >> 6) & 0x3F));
                    dst[i + 3] = (byte)(0x80 | (cp & 0x3F));
                    k++;
                    break;
            }
            i += width;
        }
        return i;
    }
}
