using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Base of renderers whose geometry is built in world space for each camera that draws it (particles,
/// lines, trails): the draw has no model transform, and there is nothing to draw without a camera.
/// Main thread only.
/// </summary>
public abstract class CameraFacingRenderer : Renderer
{
    internal sealed override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal sealed override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        mesh = null!;
        material = null!;
        return false;
    }

    internal abstract override bool TryGetDraw(Camera camera, out Mesh mesh, out Material material);
}

/// <summary>
/// A ribbon through a list of world points, facing the camera, its width and colour running from the
/// start values (first point) to the end values (last point); drawn with "Sprites/Default" unless it
/// has a material. Line and trail renderers give the points. Main thread only.
/// </summary>
public abstract class RibbonRenderer : CameraFacingRenderer
{
    readonly StripMesh _strip = new();
    readonly List<Vector3> _points = new();

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>The ribbon's points in the world, first to last.</summary>
    internal abstract void CollectPoints(List<Vector3> into);

    internal sealed override bool TryGetDraw(Camera camera, out Mesh mesh, out Material material)
    {
        material = SharedMaterial ?? BuiltinShaders.SpriteMaterial;
        _points.Clear();
        CollectPoints(_points);
        mesh = _strip.Build(_points, camera.Transform.Position, StartWidth, EndWidth, StartColor, EndColor, Name + " Ribbon")!;
        return mesh is not null && material.IsAlive;
    }

    protected internal override void OnDestroying()
    {
        base.OnDestroying();
        _strip.Destroy();
    }
}
