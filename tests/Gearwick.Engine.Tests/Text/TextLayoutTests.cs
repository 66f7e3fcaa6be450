/*
 * Checks how TextLayout.Generate breaks text into lines, places runs in a box, reads colour tags
 * and picks a best-fit size. Box supplies the settings, and tests change single options through
 * "with". Nearly all use the Fixed font, whose simple metrics let the expected numbers be worked
 * out by hand; one test repeats best fit with the default font. Lines refer back to the source
 * text by start and length, while runs carry the drawn text, colour and position.
 */
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.Text;

public class TextLayoutTests
{
    // Without readable data a font measures every glyph half its size wide and lines exactly its size
    // tall, which keeps the expected numbers below easy to follow.
    static readonly Font Fixed = new("fixed", Array.Empty<byte>());

    static TextSettings Box(float width, float height, int size = 10, TextAnchor align = TextAnchor.UpperLeft) =>
        new() { Font = Fixed, FontSize = size, Width = width, Height = height, Alignment = align, Color = Color.Black };

    /// <summary>
    /// "hello world" needs 55 and breaks at its space, while twelve letters need 60 and break after
    /// the tenth. In "hello  world" at width 25 the first word fills the line exactly, so neither
    /// space may widen that line or begin the next.
    /// </summary>
    [Theory]
    [InlineData("hello world", 50f, new[] { "hello", "world" })]
    [InlineData("aaaaaaaaaaaa", 50f, new[] { "aaaaaaaaaa", "aa" })]
    [InlineData("a b c", 50f, new[] { "a b c" })]
    [InlineData("ab\ncd", 50f, new[] { "ab", "cd" })]
    [InlineData("ab\n\ncd", 50f, new[] { "ab", "", "cd" })]
    [InlineData("hello  world", 25f, new[] { "hello", "world" })]
    [InlineData("one two three", 40f, new[] { "one two", "three" })]
    [InlineData("", 50f, new[] { "" })]
    public void WordWrapBreaksAtSpacesOrInsideAWordThatIsTooLong(string text, float width, string[] expected)
    {
        var r = TextLayout.Generate(text, Box(width, 1000));
        // Only the end is trimmed, so a space carried over to the start of a line would fail the
        // comparison.
        var lines = r.Lines.Select(l => text.Substring(l.SourceStart, l.SourceLength).TrimEnd(' ', '\n')).ToArray();
        Assert.Equal(expected, lines);
        Assert.Equal(expected.Length, r.LineCount);
        // Spaces and newlines used up by a break still count as visible.
        Assert.Equal(text.Length, r.VisibleCharacterCount);
        Assert.All(r.Lines, l => Assert.True(l.Width <= width + 0.01f));
    }

    [Fact]
    public void LinesThatDoNotFitTheHeightAreDroppedAndCountedOut()
    {
        // Two lines of 10 fit in 25; a third would end at 30.
        var r = TextLayout.Generate("aa aa aa", Box(10, 25));
        Assert.Equal(2, r.LineCount);
        Assert.Equal(6, r.VisibleCharacterCount); // "aa aa " made it, the last "aa" did not
        Assert.False(r.Fits);
        Assert.Equal(new[] { "aa", "aa" }, r.Runs.Select(x => x.Text));

        var all = TextLayout.Generate("aa aa aa", Box(10, 25) with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(3, all.LineCount);
        Assert.Equal(8, all.VisibleCharacterCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 90f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 45f, 20f)]
    [InlineData(TextAnchor.LowerCenter, 45f, 40f)]
    [InlineData(TextAnchor.LowerRight, 90f, 40f)]
    public void AlignmentPlacesTheTextInsideItsRectangle(TextAnchor align, float x, float y)
    {
        // The text is 10 by 10 in a box of 100 by 50, which leaves 90 and 40 free: centring takes
        // half of each, 45 and 20. Y is measured downwards from the top.
        var run = Assert.Single(TextLayout.Generate("ab", Box(100, 50, 10, align)).Runs);
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y, run.Y, 3);
        Assert.Equal(10f, run.Width, 3);
        Assert.Equal(y + Fixed.Ascent(10), run.Baseline, 3);
    }

    /// <summary>
    /// Each row holds the text, the expected runs and their colours as RRGGBBAA. A closing tag
    /// returns to the colour outside it, a stray one is dropped without splitting the run, and an
    /// opening tag with a colour name or five digits stays as plain text.
    /// </summary>
    public static TheoryData<string, string[], string[]> Markup => new()
    {
        { "a<color=#ff0000>b</color>c", new[] { "a", "b", "c" }, new[] { "000000FF", "FF0000FF", "000000FF" } },
        { "<color=#00ff0080>x</color>", new[] { "x" }, new[] { "00FF0080" } },
        { "<color=#ff0000>a<color=#0000ff>b</color>c</color>d", new[] { "a", "b", "c", "d" }, new[] { "FF0000FF", "0000FFFF", "FF0000FF", "000000FF" } },
        { "<color=#ff0000>ab", new[] { "ab" }, new[] { "FF0000FF" } },
        { "<color=red>x", new[] { "<color=red>x" }, new[] { "000000FF" } },
        { "<color=#12345>x", new[] { "<color=#12345>x" }, new[] { "000000FF" } },
        { "a</color>b", new[] { "ab" }, new[] { "000000FF" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void ColourMarkupSplitsRunsAndIsNotDrawn(string text, string[] runs, string[] colours)
    {
        var r = TextLayout.Generate(text, Box(1000, 100));
        Assert.Equal(runs, r.Runs.Select(x => x.Text));
        Assert.Equal(colours, r.Runs.Select(x => Hex(x.Color)));
        // Runs follow each other without gaps: markup takes no room.
        for (int i = 1; i < r.Runs.Count; i++) Assert.Equal(r.Runs[i - 1].X + r.Runs[i - 1].Width, r.Runs[i].X, 3);
        // Tags are not drawn but are counted, so the count refers to positions in the source text.
        Assert.Equal(text.Length, r.VisibleCharacterCount);
    }

    [Fact]
    public void MarkupIsPlainTextWhenRichTextIsOff()
    {
        var r = TextLayout.Generate("<color=#ff0000>a</color>", Box(1000, 100) with { RichText = false });
        Assert.Equal("<color=#ff0000>a</color>", Assert.Single(r.Runs).Text);
    }

    [Fact]
    public void ATagColourFadesWithTheTextColour()
    {
        // Six digits give the tag full alpha, so the 0.5 in the result comes from the text colour.
        var r = TextLayout.Generate("<color=#ffffff>a</color>", Box(1000, 100) with { Color = new Color(0, 0, 0, 0.5f) });
        Assert.Equal(0.5f, Assert.Single(r.Runs).Color.A, 3);
    }

    /// <summary>
    /// Eleven glyphs of half the size are 99 wide at 18 and 104.5 at 19, where two lines of 19
    /// would overrun the height of 20. In the second row, two lines of 31 would need 62 of the 60
    /// available.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, 20f, 10, 40, 18)] // one line up to 18; from 19 it needs two
    [InlineData("hello world", 100f, 60f, 10, 40, 30)] // two lines of 30 fill the height
    [InlineData("hello world", 100f, 60f, 10, 25, 25)] // the maximum caps it
    [InlineData("a", 100f, 20f, 10, 40, 20)]
    [InlineData("a very long text that never fits", 10f, 5f, 10, 40, 10)] // nothing fits: the minimum
    [InlineData("a<color=#ff0000>b</color>", 100f, 30f, 10, 40, 30)] // markup does not count as width
    public void BestFitPicksTheLargestSizeThatFits(string text, float width, float height, int min, int max, int expected)
    {
        var s = Box(width, height) with { BestFit = true, BestFitMinSize = min, BestFitMaxSize = max };
        Assert.Equal(expected, TextLayout.Generate(text, s).FontSize);
    }

    [Fact]
    public void BestFitWithTheRealFontStopsAtTheSizeWhereTheWordStillFitsOnOneLine()
    {
        var font = Font.Default;
        // The small margin keeps rounding from rejecting size 24. The height of one and a half
        // lines rules out a larger size that breaks the word in two.
        float width = font.MeasureWidth("Gearwick", 24) + 0.01f;
        var s = new TextSettings
        {
            Font = font, Width = width, Height = font.LineHeight(24) * 1.5f,
            BestFit = true, BestFitMinSize = 10, BestFitMaxSize = 40,
        };
        var r = TextLayout.Generate("Gearwick", s);
        Assert.Equal(24, r.FontSize);
        Assert.Equal(1, r.LineCount);
    }

    [Fact]
    public void WithoutWrappingALineWiderThanTheBoxDoesNotFit()
    {
        // The height alone would allow size 40, so the result of 10 shows that an overflowing line
        // still counts as too wide for best fit.
        var s = Box(50, 100) with { HorizontalOverflow = HorizontalWrapMode.Overflow, BestFit = true, BestFitMinSize = 5, BestFitMaxSize = 40 };
        var r = TextLayout.Generate("abcdefghij", s); // 10 glyphs of size/2 in 50: size 10
        Assert.Equal(10, r.FontSize);
        Assert.Equal(1, r.LineCount);
    }

    /// <summary>
    /// Writes the colour bytes in the digit order the tags use, so expected values read like the
    /// markup.
    /// </summary>
    static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
