/*
 * Reads a font's bytes once into two lookups, code point to glyph and glyph to advance width, plus
 * a few line metrics. Parse wraps ParseTables, which finds the tables, reads the fixed fields,
 * fills the advances and has ReadCmap choose one character map, decoded by ReadFormat4 or
 * ReadFormat12. Reads go through bounds-checked slices, so damaged data ends in an
 * InvalidDataException, not a half-filled object. The result does not refer to the font bytes
 * afterwards.
 */
using System.Buffers.Binary;

namespace Gearwick.Engine.Text;

/// <summary>
/// The horizontal metrics of a TrueType/OpenType font read straight from its tables (head, hhea, hmtx,
/// cmap), so text can be measured without a window or a graphics device. Values are in font units.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Indexed by glyph number, not by code point; _glyphOf gives that number.
    /// </summary>
    readonly ushort[] _advances;
    readonly Dictionary<int, ushort> _glyphOf;

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, ushort> glyphOf)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphOf = glyphOf;
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }

    /// <summary>Below the baseline, so usually negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width of the code point; a missing one takes the advance of glyph 0.</summary>
    public int Advance(int codepoint)
    {
        int glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        // A font that declares no glyphs and no metrics leaves the array empty, and the clamp
        // below would then index -1.
        if (_advances.Length == 0) return 0;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for data that is not a usable font.</summary>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        try
        {
            // Slice throws when a range leaves the data, so the table readers need no length
            // checks of their own and the failure is translated here.
            return ParseTables(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("font data is cut short or damaged", e);
        }
    }

    static TrueTypeMetrics ParseTables(ReadOnlySpan<byte> font)
    {
        int tableCount = U16(font, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // The directory starts at byte 12 with 16 bytes a table: the tag first, the table's
            // offset 8 bytes in. The third record is thus at 44 and its offset at 52. If a tag
            // occurs twice, the later record wins.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(font.Slice(rec, 4));
            int offset = (int)U32(font, rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new InvalidDataException("font lacks one of the head, hhea, hmtx, cmap, maxp tables");

        int unitsPerEm = U16(font, head + 18);
        if (unitsPerEm == 0) throw new InvalidDataException("font has zero units per em");
        int ascender = S16(font, hhea + 4);
        int descender = S16(font, hhea + 6);
        int lineGap = S16(font, hhea + 8);
        int metricCount = U16(font, hhea + 34);
        int glyphCount = U16(font, maxp + 4);

        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        // Only the first metricCount glyphs have a 4-byte record (advance, then side bearing);
        // later glyphs share the last advance. With 3 records, glyph 10 reads record 2, at hmtx +
        // 8.
        for (int g = 0; g < advances.Length; g++)
            advances[g] = (ushort)U16(font, hmtx + 4 * Math.Min(g, metricCount - 1));

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, ReadCmap(font, cmap));
    }

    static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of cmap, not of the font.
            int sub = cmap + (int)U32(font, rec + 4);
            int format = U16(font, sub);
            // Prefer a full Unicode table (format 12) over the basic-plane one (format 4).
            int rank = format == 12 && (platform == 3 || platform == 0) ? 3
                : format == 4 && ((platform == 3 && encoding is 1 or 10) || platform == 0) ? 2 : 0;
            // The strict comparison keeps the first of equally ranked tables. Rank 0 never beats
            // the starting value, so a font with only unsupported maps leaves best at -1 and is
            // rejected below.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var map = new Dictionary<int, ushort>();
        if (U16(font, best) == 12) ReadFormat12(font, best, map);
        else ReadFormat4(font, best, map);
        return map;
    }

    static void ReadFormat4(ReadOnlySpan<byte> font, int sub, Dictionary<int, ushort> map)
    {
        int segments = U16(font, sub + 6) / 2;
        // Four parallel arrays of 2-byte values, with 2 padding bytes after the first. For two
        // segments they start at sub + 14, 20, 24 and 28.
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = S16(font, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(font, rangeAt);
            // 0xFFFF is skipped because the format uses it to close the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536, hence the mask. Code 65 with delta -29 gives glyph
                // 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte distance from its own place in the array: at 100
                    // with range 8, the third character of the segment is read at 100 + 8 + 4 =
                    // 112. A stored 0 means no glyph, so delta must not be added to it.
                    glyph = U16(font, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Leaving glyph 0 out makes HasGlyph false for the character, while Advance still
                // falls back to glyph 0.
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> font, int sub, Dictionary<int, ushort> map)
    {
        long groups = U32(font, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            long start = U32(font, rec), end = U32(font, rec + 4), glyph = U32(font, rec + 8);
            // Bounds the loop below, which a damaged end value could otherwise keep running for
            // billions of steps.
            if (end - start > 0x10FFFF) throw new InvalidDataException("font character map group is too large");
            // Glyphs rise with the code points: a group from 0x1F600 at glyph 500 gives 0x1F602
            // glyph 502.
            for (long c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + c - start);
        }
    }

    /// <summary>
    /// Font tables are big-endian whatever the machine. U32 returns long so that values above
    /// int.MaxValue stay positive.
    /// </summary>
    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.Slice(at, 2));
    static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
