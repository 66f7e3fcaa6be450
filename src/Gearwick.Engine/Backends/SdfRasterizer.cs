using Gearwick.Engine.Text;
using Raylib_cs;

namespace Gearwick.Engine.Backends;

/// <summary>
/// Makes the distance-field glyph images of a font on the CPU with Raylib's font-data loader; no window
/// is needed. Any thread, one call at a time (Raylib's loader keeps no state between calls).
/// </summary>
internal static class SdfRasterizer
{
    /// <summary>The atlas pixels (one distance byte each, rows from the top) and the glyphs in it.</summary>
    internal sealed record Raster(int Width, int Height, byte[] Pixels, Dictionary<int, SdfGlyph> Glyphs);

    /// <summary>Null when the font data cannot be read.</summary>
    public static unsafe Raster? Rasterize(byte[] fontData, int baseSize, int[] codepoints, int padding)
    {
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
        {
            // The loader warns for every glyph taller than the base size (accents, CJK); the
            // atlas cells fit them, so the warnings are kept off the console.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var glyphs = Raylib.LoadFontData(data, fontData.Length, baseSize, cps, codepoints.Length, FontType.Sdf);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            try
            {
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, padding, 0);
                try
                {
                    if (image.Data == null || recs == null) return null;
                    return FromImage(image, glyphs, recs, codepoints.Length);
                }
                finally { Raylib.UnloadImage(image); }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
            }
        }
    }

    static unsafe Raster FromImage(Image image, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        int w = image.Width, h = image.Height;
        var pixels = new byte[w * h];
        var src = (byte*)image.Data;
        // The atlas comes as grey + alpha; the distance is in the alpha byte.
        int stride = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        int channel = stride - 1;
        for (int i = 0; i < pixels.Length; i++) pixels[i] = src[i * stride + channel];
        var map = new Dictionary<int, SdfGlyph>(count);
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            map[g.Value] = new SdfGlyph(g.Value, new Rect(r.X, r.Y, r.Width, r.Height), g.OffsetX, g.OffsetY, g.AdvanceX);
        }
        return new Raster(w, h, pixels, map);
    }
}
