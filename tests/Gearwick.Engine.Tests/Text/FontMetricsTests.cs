/*
 * Checks the widths and heights a Font reports, both from the tables of the default font and from
 * the fixed fallback used when the data cannot be read.
 */
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.Text;

public class FontMetricsTests
{
    [Fact]
    public void DefaultFontMeasuresGlyphsFromItsTablesWithoutAWindow()
    {
        var font = Font.Default;
        Assert.Null(font.LoadError);
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter(0x00E9)); // é, outside ASCII
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20));
        Assert.True(font.Advance(' ', 20) > 0);
        // Advances scale linearly with the size.
        Assert.Equal(font.Advance('M', 10) * 3, font.Advance('M', 30), 3);
        // The width of this pair is the plain sum of its advances, with no kerning between them.
        Assert.Equal(font.MeasureWidth("ab", 16), font.Advance('a', 16) + font.Advance('b', 16), 3);
        // The size is the ascender-to-descender height, so the ascent lies inside it.
        Assert.InRange(font.Ascent(20), 10f, 20f);
        Assert.True(font.LineHeight(20) >= 20f - 0.01f);
    }

    [Fact]
    public void ACharacterTheFontLacksTakesTheMissingGlyphAdvance()
    {
        var font = Font.Default;
        // This is a private-use code point at the very end of Unicode, which a font normally
        // leaves unmapped.
        Assert.False(font.HasCharacter(0x10FFFD));
        Assert.True(font.Advance(0x10FFFD, 20) > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(300)]
    public void DamagedFontDataFallsBackToFixedMetricsInsteadOfFailing(int keptBytes)
    {
        var bytes = File.ReadAllBytes(Font.DefaultFontPath).Take(keptBytes).ToArray();
        // The parser throws on the cut data, while the Font constructor keeps the failure in
        // LoadError and measures glyphs at half the size.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(bytes));
        var font = new Font("broken", bytes);
        Assert.NotNull(font.LoadError);
        Assert.Equal(10f, font.Advance('x', 20), 3);
        Assert.Equal(20f, font.LineHeight(20), 3);
    }
}
