namespace Gearwick.Engine.Text;

/// <summary>One glyph of a distance-field atlas: where it is in the atlas and how it sits on the line.</summary>
/// <param name="AtlasRect">Pixels of the atlas, origin at its top-left (row 0 is the first row of <see cref="SdfFontAtlas.Pixels"/>).</param>
/// <param name="OffsetX">From the pen position to the glyph image's left edge, at the atlas's base size.</param>
/// <param name="OffsetY">From the top of the line to the glyph image's top edge, at the base size.</param>
/// <param name="Advance">Pen movement after the glyph, at the base size.</param>
public readonly record struct SdfGlyph(int Codepoint, Rect AtlasRect, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A signed-distance-field glyph atlas of a font, made on the CPU (no window needed) with Raylib's
/// font-data loader (through the backend). Each pixel is one byte: 128 on a glyph's outline, more inside, less outside, so
/// text drawn from it stays sharp at any scale with a shader that thresholds at 0.5 (see
/// <see cref="SdfShader"/>).
/// </summary>
public sealed class SdfFontAtlas
{
    readonly Dictionary<int, SdfGlyph> _glyphs;

    SdfFontAtlas(int baseSize, int width, int height, byte[] pixels, Dictionary<int, SdfGlyph> glyphs)
    {
        BaseSize = baseSize;
        Width = width;
        Height = height;
        Pixels = pixels;
        _glyphs = glyphs;
    }

    /// <summary>The size the glyphs were made at (ascender-to-descender height in atlas pixels).</summary>
    public int BaseSize { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Distance values, one byte a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public IReadOnlyDictionary<int, SdfGlyph> Glyphs => _glyphs;

    public bool TryGetGlyph(int codepoint, out SdfGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The printable ASCII range and Latin-1 letters, the default character set.</summary>
    public static IEnumerable<int> DefaultCharacters =>
        Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60));

    /// <summary>Builds the atlas; null when the font data cannot be read.</summary>
    public static SdfFontAtlas? Build(Font font, int baseSize = 48, IEnumerable<int>? characters = null, int padding = 4)
    {
        if (font.LoadError is not null || font.Data.Length == 0 || baseSize <= 0) return null;
        var codepoints = (characters ?? DefaultCharacters).Where(font.HasCharacter).Distinct().ToArray();
        if (codepoints.Length == 0) return null;
        var raster = Backends.SdfRasterizer.Rasterize(font.Data, baseSize, codepoints, padding);
        return raster is null ? null : new SdfFontAtlas(baseSize, raster.Width, raster.Height, raster.Pixels, raster.Glyphs);
    }
}
