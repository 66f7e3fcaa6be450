using System.Numerics;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.UI;

/// <summary>
/// Text laid out in its rectangle: font, size, colour, alignment, wrapping, line spacing, colour markup
/// and best fit. The layout is made in canvas units and is redone only when the text, the settings or the
/// rectangle's size change; <see cref="VisibleCharacterCount"/> and <see cref="LineCount"/> report it.
/// </summary>
public class UIText : Graphic
{
    [SerializeField] string text = "";
    TextLayoutResult? _layout;
    string? _layoutText;
    TextSettings? _layoutSettings;

    public UIText() => Color = new Color(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    public virtual string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Font? Font = Font.Default;
    public int FontSize = 14;
    public float LineSpacing = 1f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool SupportRichText = true;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize = 10;
    public int ResizeTextMaxSize = 40;

    /// <summary>The current layout (made now if anything changed).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var size = SceneObject.RectTransform?.Rect.Size ?? Vector2.Zero;
            var settings = GetGenerationSettings(size);
            if (_layout is null || _layoutText != Text || _layoutSettings != settings)
            {
                _layout = GenerateLayout(Text, settings);
                _layoutText = Text;
                _layoutSettings = settings;
            }
            return _layout;
        }
    }

    public int VisibleCharacterCount => Layout.VisibleCharacterCount;
    public int LineCount => Layout.LineCount;

    /// <summary>The size the text is drawn at (the best-fit size when best fit is on).</summary>
    public int FontSizeUsed => Layout.FontSize;

    public TextSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Alive(Font) ? Font! : Gearwick.Engine.Text.Font.Default,
        FontSize = FontSize, LineSpacing = LineSpacing, Alignment = Alignment,
        Width = extents.X, Height = extents.Y, Color = Color, RichText = SupportRichText,
        HorizontalOverflow = HorizontalOverflow, VerticalOverflow = VerticalOverflow,
        BestFit = ResizeTextForBestFit, BestFitMinSize = ResizeTextMinSize, BestFitMaxSize = ResizeTextMaxSize,
    };

    /// <summary>Lays the text out; override to choose sizes differently.</summary>
    protected virtual TextLayoutResult GenerateLayout(string text, TextSettings settings) => TextLayout.Generate(text, settings);

    protected internal override void PopulateDrawItems(UIDrawContext context)
    {
        if (!Alive(Font)) return;
        var rect = RectTransform;
        var local = rect.Rect;
        var layout = Layout;
        // Layout space: x to the right and y downwards from the rectangle's top-left corner.
        Vector2 ToScreen(float x, float y) =>
            UIGeometry.WorldToScreenPoint(context.Camera, rect.TransformPoint(new Vector3(local.XMin + x, local.YMax - y, 0f)));
        var origin = ToScreen(0, 0);
        float pixelsPerUnit = Vector2.Distance(origin, ToScreen(0, 1));
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit)) return;
        var font = Font!;
        foreach (var run in layout.Runs)
        {
            var topLeft = ToScreen(run.X, run.Y);
            var bottomRight = ToScreen(run.X + run.Width, run.Y + font.LineHeight(run.FontSize) * LineSpacing);
            var glyphs = new List<UIGlyph>(run.Text.Length);
            float x = run.X;
            foreach (int cp in CodePoints.Of(run.Text))
            {
                // A character the font lacks comes from the fallback font, set on the same baseline.
                var drawn = font.For(cp);
                float y = drawn == font ? run.Y : run.Y + font.Ascent(run.FontSize) - drawn.Ascent(run.FontSize);
                glyphs.Add(new UIGlyph(ToScreen(x, y), cp, run.Color, drawn == font ? null : drawn));
                x += drawn.Advance(cp, run.FontSize);
            }
            context.List.Items.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text, Color = run.Color, Text = run.Text, Font = font,
                FontSize = run.FontSize * pixelsPerUnit, TextTopLeft = topLeft, Baseline = ToScreen(run.X, run.Baseline).Y,
                Glyphs = glyphs, Material = Material, Source = this,
                ScreenRect = new Rect(MathF.Min(topLeft.X, bottomRight.X), MathF.Min(topLeft.Y, bottomRight.Y),
                    MathF.Abs(bottomRight.X - topLeft.X), MathF.Abs(bottomRight.Y - topLeft.Y)),
            });
        }
    }
}
