using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a 2D image. <see cref="Rect"/> is in texture pixels (origin at the
/// bottom-left); <see cref="Pivot"/> is in pixels from the rectangle's bottom-left corner.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(string? name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect TextureRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Makes a sprite; <paramref name="normalizedPivot"/> is 0..1 over the rectangle (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f,
        Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        var pivot = new Vector2(normalizedPivot.X * rect.Width, normalizedPivot.Y * rect.Height);
        return new Sprite(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit, border);
    }
}
