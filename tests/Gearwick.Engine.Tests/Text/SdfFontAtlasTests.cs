/*
 * Builds a distance-field atlas from a font and checks its glyph set, advances, rectangles and
 * pixel values, and that unreadable data gives null.
 */
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.Text;

public class SdfFontAtlasTests
{
    [Fact]
    public void AnAtlasIsMadeWithoutAWindowAndAgreesWithTheLayoutMetrics()
    {
        var font = Font.Default;
        var atlas = SdfFontAtlas.Build(font, 32, "AB i".Select(c => (int)c));
        Assert.NotNull(atlas);
        Assert.Equal(new[] { ' ', 'A', 'B', 'i' }.Select(c => (int)c).Order(), atlas!.Glyphs.Keys.Order());
        Assert.Equal(atlas.Width * atlas.Height, atlas.Pixels.Length);

        Assert.True(atlas.TryGetGlyph('A', out var a));
        // The advance stored in the atlas may differ from the layout's by up to one unit.
        Assert.InRange(a.Advance, font.Advance('A', 32) - 1f, font.Advance('A', 32) + 1f);
        Assert.True(a.AtlasRect.Width > 0 && a.AtlasRect.XMax <= atlas.Width && a.AtlasRect.YMax <= atlas.Height);

        // Inside the glyph the distance is above the edge value, far outside it is zero.
        var values = Cells(atlas, a.AtlasRect).ToArray();
        Assert.Contains(values, v => v > 128);
        Assert.Contains(values, v => v < 64);
    }

    [Fact]
    public void UnreadableFontDataGivesNoAtlas()
    {
        // Build reports bad data by returning null instead of throwing, so a caller has to test
        // the result.
        Assert.Null(SdfFontAtlas.Build(new Font("broken", new byte[] { 1, 2, 3 }), 32));
    }

    /// <summary>
    /// Pixels holds one byte per cell, row after row. The far edges are exclusive, so a rectangle
    /// ending at the atlas border stays in range.
    /// </summary>
    static IEnumerable<byte> Cells(SdfFontAtlas atlas, Rect r)
    {
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                yield return atlas.Pixels[y * atlas.Width + x];
    }
}
