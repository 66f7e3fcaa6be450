/*
 * Turns a sprite into a mesh and material that the renderer can draw. TryGetDraw keeps one quad
 * and one private material between calls: it rebuilds the quad through BuildQuad only when the
 * sprite or a flip changes, but refreshes the material on each successful call. OnDestroying
 * releases the quad and material held at that point.
 */
using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in its object's x-y plane, sized in world units by the sprite's pixels per
/// unit and placed by its pivot, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int ColorId = Shader.PropertyToID("_Color");

    Mesh? _quad;
    Material? _drawMaterial;
    (Sprite? Sprite, bool FlipX, bool FlipY) _built;

    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    internal override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        // On false both outputs stay null despite their non-null types, so read them only after
        // true.
        mesh = null!;
        material = null!;
        if (Sprite is not { IsAlive: true } sprite || !sprite.Texture.IsAlive) return false;
        // Color is not compared because the tint travels in the material, not the mesh.
        if (_quad is null || !ReferenceEquals(_built.Sprite, sprite) || _built.FlipX != FlipX || _built.FlipY != FlipY)
        {
            _quad?.Destroy();
            _quad = BuildQuad(sprite, FlipX, FlipY);
            _built = (sprite, FlipX, FlipY);
        }
        var source = SharedMaterial ?? BuiltinShaders.SpriteMaterial;
        if (!source.IsAlive) return false;
        // The sprite's texture and tint go into a private copy, so a shared material stays untouched.
        if (_drawMaterial is null || !ReferenceEquals(_drawMaterial.Shader, source.Shader)) _drawMaterial = new Material(source);
        else _drawMaterial.CopyPropertiesFromMaterial(source);
        // Must follow the copy above, so the sprite's texture and tint replace the source's
        // values.
        _drawMaterial.SetTexture(MainTexId, sprite.Texture);
        _drawMaterial.SetColor(ColorId, Color);
        // Raises the queue to at least 3000: 2000 becomes 3000, 3100 stays.
        _drawMaterial.RenderQueue = Math.Max(source.RenderQueue, 3000);
        mesh = _quad;
        material = _drawMaterial;
        return true;
    }

    static Mesh BuildQuad(Sprite sprite, bool flipX, bool flipY)
    {
        float ppu = sprite.PixelsPerUnit;
        // The pivot lands on the local origin: width 200, pivot X 50 and 100 pixels per unit give
        // x from -0.5 to 1.5.
        float x0 = -sprite.Pivot.X / ppu, y0 = -sprite.Pivot.Y / ppu;
        float x1 = x0 + sprite.Rect.Width / ppu, y1 = y0 + sprite.Rect.Height / ppu;
        // Negating mirrors about the pivot, here to 0.5 and -1.5; the texture coordinates keep
        // their corner order, so the image flips.
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var r = sprite.TextureRect;
        var mesh = new Mesh(sprite.Name + " Quad")
        {
            Vertices = new[] { new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0) },
        };
        mesh.Uv = new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax) };
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        // Unflipped, this winding faces -Z, matching the normals.
        mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }

    /// <summary>
    /// SharedMaterial and the sprite are left alone, as others may use them.
    /// </summary>
    protected internal override void OnDestroying()
    {
        base.OnDestroying();
        _quad?.Destroy();
        _drawMaterial?.Destroy();
    }
}
