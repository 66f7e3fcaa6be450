using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Leaves a ribbon behind its moving object: a point is added after each frame in which the object moved
/// at least <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds go.
/// The ribbon is <see cref="StartWidth"/> wide at the object and <see cref="EndWidth"/> at its oldest
/// point. Main thread only.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    readonly StripMesh _strip = new();
    readonly List<(Vector3 Position, float Born)> _points = new();
    readonly List<Vector3> _drawn = new();

    public float Time = 5f;
    public float StartWidth = 1f;
    public float EndWidth = 0f;
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    public int PositionCount => _points.Count;

    public void Clear() => _points.Clear();

    protected internal override void OnAfterFrame()
    {
        float now = Gearwick.Engine.Time.GameTime;
        _points.RemoveAll(p => now - p.Born > Time);
        if (!Emitting) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance) _points.Add((here, now));
    }

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        mesh = null!;
        material = null!;
        return false;
    }

    internal override bool TryGetDraw(Camera camera, out Mesh mesh, out Material material)
    {
        material = SharedMaterial ?? BuiltinShaders.SpriteMaterial;
        // Newest (at the object) first, so the start width sits at the object.
        _drawn.Clear();
        _drawn.Add(Transform.Position);
        for (int i = _points.Count - 1; i >= 0; i--)
            if (Vector3.DistanceSquared(_points[i].Position, _drawn[^1]) > 1e-10f) _drawn.Add(_points[i].Position);
        mesh = _strip.Build(_drawn, camera.Transform.Position, StartWidth, EndWidth, StartColor, EndColor, Name + " Trail")!;
        return mesh is not null && material.IsAlive;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _points.Clear();
    }

    protected internal override void OnDestroying()
    {
        base.OnDestroying();
        _strip.Destroy();
    }
}
