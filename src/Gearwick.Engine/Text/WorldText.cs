using System.Numerics;

namespace Gearwick.Engine.Text;

/// <summary>
/// One character of world-space text: its four corners in world space (bottom-left, bottom-right,
/// top-right, top-left), its part of the atlas in texture coordinates with the origin at the atlas's
/// TOP-left (row 0 of <see cref="SdfFontAtlas.Pixels"/>), and its colour.
/// </summary>
public readonly record struct WorldGlyphQuad(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft, Rect Uv, Color Color);

/// <summary>
/// Text in the world, drawn from a distance-field atlas so it stays sharp at any distance. It lies in
/// its object's x-y plane (x right, y up) around the object's position as <see cref="Alignment"/> says;
/// <see cref="FontSize"/> is in world units. <see cref="BuildQuads"/> gives what the renderer draws with
/// <see cref="SdfShader"/>.
/// </summary>
public class WorldText : Behaviour
{
    // Layout runs at this size and is scaled to the font size, so sizes below one world unit lay out well.
    const int LayoutSize = 100;

    static readonly List<WorldText> Live = new();

    [SerializeField] string text = "";

    public SdfFontAsset? FontAsset;
    public float FontSize = 1f;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Lines wrap at this width in world units; 0 or less never wraps.</summary>
    public float Width;
    public float LineSpacing = 1f;
    public bool RichText = true;

    /// <summary>Enabled world texts on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<WorldText> All => Live;

    public virtual string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font asset drawn with: the one set, or the default one.</summary>
    internal SdfFontAsset Asset => Alive(FontAsset) ? FontAsset! : SdfFontAsset.Default;

    /// <summary>The layout in layout units (scale by <see cref="FontSize"/> / 100 for world units).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            float scale = FontSize > 0 ? LayoutSize / FontSize : 1f;
            return TextLayout.Generate(Text, new TextSettings
            {
                Font = Asset.Font, FontSize = LayoutSize, LineSpacing = LineSpacing, Color = Color, RichText = RichText,
                Alignment = TextAnchor.UpperLeft, Width = Width > 0 ? Width * scale : 0f, Height = 0f,
                HorizontalOverflow = Width > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
            });
        }
    }

    /// <summary>
    /// Adds a quad per visible character; nothing when the font has no atlas. Characters the font lacks
    /// come from <see cref="SdfFontAsset.Fallback"/>'s atlas into <paramref name="fallbackInto"/> (left
    /// out without that list), set on the same baseline.
    /// </summary>
    public void BuildQuads(List<WorldGlyphQuad> into, List<WorldGlyphQuad>? fallbackInto = null)
    {
        if (FontSize <= 0 || !float.IsFinite(FontSize)) return;
        var font = Asset.Font;
        var fallback = fallbackInto != null ? SdfFontAsset.Fallback : null;
        // The atlases grow to the characters of the text before they are read.
        Asset.Include(CodePoints.Of(Text).Where(cp => font.For(cp) == font));
        if (fallback != null) fallback.Include(CodePoints.Of(Text).Where(cp => font.For(cp) == fallback.Font));
        var atlas = Asset.Atlas;
        if (atlas is null) return;
        var fallbackAtlas = fallback?.Atlas;
        var layout = Layout;
        float toWorld = FontSize / LayoutSize;
        int vertical = (int)Alignment / 3, horizontal = (int)Alignment % 3;
        float boxWidth = Width > 0 ? Width / toWorld : layout.Width;
        // The layout's top-left corner relative to the object's origin, in layout units (y up).
        float left = -boxWidth * horizontal / 2f;
        float top = layout.Height * vertical / 2f;
        var matrix = Transform.LocalToWorldMatrix;
        Vector3 World(float x, float y) => Vector3.Transform(new Vector3((left + x) * toWorld, (top - y) * toWorld, 0f), matrix);

        foreach (var run in layout.Runs)
        {
            float lineX = horizontal switch { 0 => 0f, 1 => (boxWidth - LineWidth(layout, run)) / 2f, _ => boxWidth - LineWidth(layout, run) };
            float pen = run.X + lineX;
            foreach (int cp in CodePoints.Of(run.Text))
            {
                var drawn = font.For(cp);
                var (from, to, glyphTop) = drawn == font ? (atlas, into, run.Y)
                    : (fallbackAtlas, fallbackInto, run.Y + font.Ascent(run.FontSize) - drawn.Ascent(run.FontSize));
                // Blank characters have an empty atlas cell of their own; they only move the pen.
                if (!IsBlank(cp) && from != null && to != null && from.TryGetGlyph(cp, out var g) && g.AtlasRect.Width > 0 && g.AtlasRect.Height > 0)
                {
                    float fromAtlas = (float)LayoutSize / from.BaseSize;
                    float x0 = pen + g.OffsetX * fromAtlas, y0 = glyphTop + g.OffsetY * fromAtlas;
                    float x1 = x0 + g.AtlasRect.Width * fromAtlas, y1 = y0 + g.AtlasRect.Height * fromAtlas;
                    var uv = new Rect(g.AtlasRect.X / from.Width, g.AtlasRect.Y / from.Height,
                        g.AtlasRect.Width / from.Width, g.AtlasRect.Height / from.Height);
                    to.Add(new WorldGlyphQuad(World(x0, y1), World(x1, y1), World(x1, y0), World(x0, y0), uv, run.Color));
                }
                pen += drawn.Advance(cp, run.FontSize);
            }
        }
    }

    static bool IsBlank(int cp) => cp <= 0xFFFF && char.IsWhiteSpace((char)cp);

    // Runs are laid out left-aligned; alignment is applied per line here.
    static float LineWidth(TextLayoutResult layout, TextRun run)
    {
        foreach (var line in layout.Lines)
            if (MathF.Abs(line.Y - run.Y) < 1e-3f) return line.Width;
        return run.Width;
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);
}
