using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.UI;

// The UI draw list: what the window draws after the cameras, and what a headless run records.
//
// Contract:
// - UIDrawLists.Build() returns one UIDrawList per root canvas that is active and enabled, in drawing order:
//   camera and world canvases first, then overlay canvases, each group by ascending sorting order (ties keep
//   the order the canvases were enabled in). Draw the lists in that order and the items of a list in order;
//   later items cover earlier ones (the order of the hierarchy, depth first, parents before children).
// - Coordinates are screen pixels with the origin at the BOTTOM-LEFT corner of the window, y growing
//   upwards (flip y against the screen height for Raylib's top-left origin).
// - A Quad item: ScreenRect is the element's axis-aligned rectangle, Corners its four corners counter-
//   clockwise from the bottom-left (they differ from the rectangle only when the element is rotated).
//   Texture may be null: then draw a plain quad in Color. Otherwise sample the texture over Uv, a rectangle
//   in texture coordinates 0..1 with the origin at the texture's bottom-left, and multiply by Color.
//   A partly filled image is already cut: ScreenRect, Corners and Uv cover only the filled part;
//   FillAmount says how much that is (1 for unfilled elements). Material is the element's material or null.
// - A Text item is one run of one line in one colour: Text is the run's characters (no markup), Font its
//   font, FontSize the size in screen pixels (the ascender-to-descender height, as Raylib's font size),
//   TextTopLeft the run's top-left corner, Baseline the y of its baseline, and Glyphs the top-left corner of
//   each character (code point, colour) for drawing glyph by glyph. A glyph's own Font, when set, is the
//   fallback font that has the character the run's font lacks (its top-left already puts it on the run's
//   baseline). ScreenRect bounds the run.
// - Source is the component that produced the item (for debugging and tests).
public enum UIDrawKind { Quad, Text }

/// <summary>
/// One placed character: its top-left corner in screen pixels (origin bottom-left), code point, colour,
/// and the font drawing it when that is not the item's (null: the item's font).
/// </summary>
public readonly record struct UIGlyph(Vector2 TopLeft, int Codepoint, Color Color, Font? Font = null);

/// <summary>One thing to draw; see the contract at the top of this file.</summary>
public sealed class UIDrawItem
{
    public required UIDrawKind Kind { get; init; }
    public required Rect ScreenRect { get; init; }
    public required Color Color { get; init; }
    public Vector2[] Corners { get; init; } = Array.Empty<Vector2>();
    public Texture? Texture { get; init; }
    public Rect Uv { get; init; } = new(0, 0, 1, 1);
    public float FillAmount { get; init; } = 1f;
    public Material? Material { get; init; }

    public string? Text { get; init; }
    public Font? Font { get; init; }
    public float FontSize { get; init; }
    public Vector2 TextTopLeft { get; init; }
    public float Baseline { get; init; }
    public IReadOnlyList<UIGlyph> Glyphs { get; init; } = Array.Empty<UIGlyph>();

    public Component? Source { get; init; }

    public override string ToString() => Kind == UIDrawKind.Text
        ? $"text \"{Text}\" at {TextTopLeft} size {FontSize}"
        : $"quad {ScreenRect} {(Texture is null ? "plain" : Texture.Name)}";
}

/// <summary>The items of one root canvas, in drawing order.</summary>
public sealed class UIDrawList
{
    public UIDrawList(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }
    public RenderMode RenderMode => Canvas.RenderMode;
    public int SortingOrder => Canvas.SortingOrder;
    public List<UIDrawItem> Items { get; } = new();
}
