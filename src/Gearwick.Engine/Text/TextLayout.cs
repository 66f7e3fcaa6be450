/*
 * Turns a string and its settings into positioned lines and single-colour runs. Generate is the
 * entry: it lays out once at the set size, or tries sizes from large to small for best fit. Each
 * try measures the pieces that RichText.Parse gives, lets BreakLines group them into lines, drops
 * lines below the rectangle if asked, then places the rest and cuts them into runs with AddRuns.
 * Lines are ranges of piece indexes until they are placed, when they become source positions. No
 * state is kept between calls.
 */
namespace Gearwick.Engine.Text;

/// <summary>
/// Lays a string out in a rectangle: colour markup, line breaks, word wrap, alignment, truncation of
/// lines that do not fit, and best fit. Pure arithmetic over the font's metrics, so it runs headless.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Tolerance for rounding in summed floats: with a limit of 100, a width of 100.0005 still
    /// counts as fitting.
    /// </summary>
    const float Slack = 0.001f;

    public static TextLayoutResult Generate(string? text, TextSettings settings)
    {
        text ??= "";
        if (!settings.BestFit) return LayOut(text, settings, settings.FontSize);
        int max = Math.Max(settings.BestFitMaxSize, settings.BestFitMinSize);
        int min = Math.Max(1, settings.BestFitMinSize);
        // Markup does not depend on the size, so one parse is shared by the tries.
        var pieces = RichText.Parse(text, settings.Color, settings.RichText);
        // Largest first, so the first size that fits is the answer. The minimum is left out of the
        // loop because it is returned whether it fits or not: with limits 10 and 40, sizes 40 down
        // to 11 are tried, then 10 is final.
        for (int size = max; size > min; size--)
        {
            var tried = LayOut(text, pieces, settings, size);
            if (tried.Fits) return tried;
        }
        return LayOut(text, pieces, settings, min);
    }

    /// <summary>The layout at one size, ignoring the best-fit settings.</summary>
    public static TextLayoutResult LayOut(string text, TextSettings settings, int size) =>
        LayOut(text, RichText.Parse(text, settings.Color, settings.RichText), settings, size);

    static TextLayoutResult LayOut(string text, List<RichText.Piece> pieces, TextSettings s, int size)
    {
        var font = s.Font;
        var advances = new float[pieces.Count];
        // Tags and line breaks stay in the list with zero width, so piece indexes still lead back
        // to source positions.
        for (int i = 0; i < pieces.Count; i++)
            advances[i] = pieces[i].IsTag || pieces[i].Codepoint == '\n' ? 0f : font.For(pieces[i].Codepoint).Advance(pieces[i].Codepoint, size);

        var broken = BreakLines(pieces, advances, s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Width : float.PositiveInfinity);
        float lineHeight = font.LineHeight(size) * s.LineSpacing;
        int kept = broken.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Counts whole lines only: at height 50 and line height 20, two lines fit (40) and a
            // third (60) does not.
            kept = 0;
            while (kept < broken.Count && (kept + 1) * lineHeight <= s.Height + Slack) kept++;
        }

        float totalHeight = kept * lineHeight;
        // The enum's numbers run row by row: LowerCenter, 7, gives row 2 and column 1. Renumbering
        // TextAnchor would break this.
        int vertical = (int)s.Alignment / 3, horizontal = (int)s.Alignment % 3;
        float top = vertical switch { 0 => 0f, 1 => (s.Height - totalHeight) / 2f, _ => s.Height - totalHeight };
        float ascent = font.Ascent(size) * s.LineSpacing;

        var lines = new List<TextLine>(kept);
        var runs = new List<TextRun>();
        float widest = 0;
        bool tooWide = false;
        for (int l = 0; l < kept; l++)
        {
            var (first, visibleEnd, end, width) = broken[l];
            float x = horizontal switch { 0 => 0f, 1 => (s.Width - width) / 2f, _ => s.Width - width };
            float y = top + l * lineHeight;
            // After a final line break the last line starts past the last piece, so it becomes an
            // empty range at the end of the text.
            int srcStart = pieces.Count > 0 && first < pieces.Count ? pieces[first].SourceStart : text.Length;
            int srcEnd = end > first ? pieces[end - 1].SourceStart + pieces[end - 1].SourceLength : srcStart;
            lines.Add(new TextLine(srcStart, srcEnd - srcStart, x, y, width, lineHeight));
            AddRuns(text, pieces, advances, first, visibleEnd, x, y, y + ascent, size, runs);
            widest = Math.Max(widest, width);
            if (width > s.Width + Slack) tooWide = true;
        }

        // When lines were dropped, the count stops at the end of what the last kept line consumes.
        // Zero kept lines is tested first because lines[^1] throws on an empty list.
        int visible = kept == broken.Count ? text.Length : kept == 0 ? 0 : lines[^1].SourceStart + lines[^1].SourceLength;
        bool fits = visible == text.Length && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || !tooWide);
        return new TextLayoutResult
        {
            Lines = lines, Runs = runs, FontSize = size, VisibleCharacterCount = visible,
            Width = widest, Height = totalHeight, Fits = fits,
        };
    }

    // Each line: its first piece, the end of what is drawn, the end of what it consumes (trailing spaces
    // at a wrap and the line break belong to it but are not drawn), and the drawn width.
    static List<(int First, int VisibleEnd, int End, float Width)> BreakLines(List<RichText.Piece> pieces, float[] adv, float maxWidth)
    {
        var lines = new List<(int, int, int, float)>();
        int start = 0, i = 0;
        float width = 0;
        int lastSpace = -1;
        bool hasInk = false;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.Codepoint == '\n')
            {
                lines.Add((start, i, i + 1, TrimmedWidth(pieces, adv, start, i)));
                start = ++i; width = 0; lastSpace = -1; hasInk = false;
                continue;
            }
            bool isSpace = p.Codepoint == ' ';
            // A line breaks only once it has ink. A character wider than the limit therefore still
            // gets placed, and the loop cannot stall: a case below may restart at i without moving
            // it, and the cleared hasInk then lets that piece through.
            if (!p.IsTag && hasInk && width + adv[i] > maxWidth + Slack)
            {
                if (isSpace)
                {
                    // The space that overflows ends the line and is swallowed by it.
                    int end = i + 1;
                    while (end < pieces.Count && pieces[end].Codepoint == ' ') end++;
                    lines.Add((start, i, end, TrimmedWidth(pieces, adv, start, i)));
                    start = i = end;
                }
                else if (lastSpace > start)
                {
                    // Goes back to the last space. With 10 per character and a limit of 35, "aa
                    // bb" overflows at the first b (40), so this line draws "aa" at width 20 and
                    // the next one measures from that b again.
                    lines.Add((start, lastSpace, lastSpace + 1, TrimmedWidth(pieces, adv, start, lastSpace)));
                    start = i = lastSpace + 1;
                }
                else
                {
                    lines.Add((start, i, i, TrimmedWidth(pieces, adv, start, i)));
                    start = i;
                }
                width = 0; lastSpace = -1; hasInk = false;
                continue;
            }
            if (isSpace) lastSpace = i;
            else if (!p.IsTag) hasInk = true;
            width += adv[i];
            i++;
        }
        // Added even when it is empty, so an empty string still gives one line.
        lines.Add((start, pieces.Count, pieces.Count, TrimmedWidth(pieces, adv, start, pieces.Count)));
        return lines;
    }

    /// <summary>
    /// Steps back over tags as well as spaces, so a space before a closing tag is trimmed too.
    /// AddRuns trims by the same rule; the two must agree or aligned text would be placed by a
    /// width that differs from what is drawn.
    /// </summary>
    static float TrimmedWidth(List<RichText.Piece> pieces, float[] adv, int from, int to)
    {
        while (to > from && (pieces[to - 1].Codepoint == ' ' || pieces[to - 1].IsTag)) to--;
        float w = 0;
        for (int i = from; i < to; i++) w += adv[i];
        return w;
    }

    static void AddRuns(string text, List<RichText.Piece> pieces, float[] adv, int from, int to, float x, float y, float baseline, int size, List<TextRun> runs)
    {
        // Trailing spaces are not drawn.
        while (to > from && (pieces[to - 1].Codepoint == ' ' || pieces[to - 1].IsTag)) to--;
        var sb = new System.Text.StringBuilder();
        float runX = x, runWidth = 0;
        Color runColor = default;
        for (int i = from; i < to; i++)
        {
            var p = pieces[i];
            if (p.IsTag) continue;
            // The length test keeps the unset runColor from producing an empty run before the
            // first character. A tag that leaves the colour unchanged does not split the run.
            if (sb.Length > 0 && p.Color != runColor)
            {
                runs.Add(new TextRun(sb.ToString(), runX, y, runWidth, baseline, size, runColor));
                runX += runWidth; runWidth = 0; sb.Clear();
            }
            if (sb.Length == 0) runColor = p.Color;
            sb.Append(text, p.SourceStart, p.SourceLength);
            runWidth += adv[i];
        }
        if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), runX, y, runWidth, baseline, size, runColor));
    }
}
