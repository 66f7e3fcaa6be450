using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Leaves a ribbon behind its moving object: a point is added after each frame in which the object moved
/// at least <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds go.
/// The ribbon is <see cref="StartWidth"/> wide at the object and <see cref="EndWidth"/> at its oldest
/// point. Main thread only.
/// </summary>
public sealed class TrailRenderer : RibbonRenderer
{
    readonly List<(Vector3 Position, float Born)> _points = new();

    public float Time = 5f;
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;

    public TrailRenderer() => (StartWidth, EndWidth) = (1f, 0f);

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

    // Newest (at the object) first, so the start width sits at the object.
    internal override void CollectPoints(List<Vector3> into)
    {
        into.Add(Transform.Position);
        for (int i = _points.Count - 1; i >= 0; i--)
            if (Vector3.DistanceSquared(_points[i].Position, into[^1]) > 1e-10f) into.Add(_points[i].Position);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _points.Clear();
    }
}
