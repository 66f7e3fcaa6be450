namespace Gearwick.Engine.Text;

/// <summary>Everything a text layout depends on besides the string itself.</summary>
public sealed record TextSettings
{
    public Font Font { get; init; } = Font.Default;
    public int FontSize { get; init; } = 14;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>The rectangle the text is laid out in, in the same units as the font size.</summary>
    public float Width { get; init; }
    public float Height { get; init; }

    public HorizontalWrapMode HorizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; init; } = VerticalWrapMode.Truncate;

    /// <summary>Reads &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt; and &lt;/color&gt; as markup.</summary>
    public bool RichText { get; init; } = true;

    public Color Color { get; init; } = Color.Black;

    /// <summary>Picks the largest size between the two limits at which the whole text fits.</summary>
    public bool BestFit { get; init; }
    public int BestFitMinSize { get; init; } = 10;
    public int BestFitMaxSize { get; init; } = 40;
}
