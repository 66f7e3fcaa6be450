namespace Gearwick.Engine.Text;

/// <summary>
/// A piece of one line in one colour. X and Y are the top-left corner of the piece inside the layout
/// rectangle, y growing downwards from the rectangle's top edge; Baseline is Y plus the font's ascent.
/// </summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float Baseline, int FontSize, Color Color);

/// <summary>One laid-out line: which characters of the source it holds and where it sits.</summary>
public readonly record struct TextLine(int SourceStart, int SourceLength, float X, float Y, float Width, float Height);

/// <summary>The outcome of laying a text out.</summary>
public sealed class TextLayoutResult
{
    public required IReadOnlyList<TextLine> Lines { get; init; }
    public required IReadOnlyList<TextRun> Runs { get; init; }

    /// <summary>The size the text was laid out at (the best-fit size when best fit is on).</summary>
    public required int FontSize { get; init; }

    /// <summary>
    /// Characters of the source string (markup and line breaks included) on the lines that fit; equals the
    /// string's length when nothing was cut.
    /// </summary>
    public required int VisibleCharacterCount { get; init; }

    /// <summary>The lines that were kept.</summary>
    public int LineCount => Lines.Count;

    /// <summary>Width of the widest kept line and height of all kept lines.</summary>
    public required float Width { get; init; }
    public required float Height { get; init; }

    /// <summary>True when the whole text is visible and, without wrapping, no line is wider than the rectangle.</summary>
    public required bool Fits { get; init; }
}
