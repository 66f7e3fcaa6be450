/*
 * Answers ray and sphere queries against a box by moving the query into the box's local space,
 * where its faces line up with the axes. Raycast narrows an enter/exit interval one axis at a
 * time, then maps the hit normal back to world space. OverlapsSphere clamps the sphere's centre to
 * the box locally but compares distances in world units.
 */
using System.Numerics;

namespace Gearwick.Engine;

/// <summary>A box of a local size around a local centre, turned and scaled with its object. Main thread only.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        // Distances along the local direction equal world distances: the mapping is linear.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Get(origin, axis), d = Get(direction, axis), lo = Get(min, axis), hi = Get(max, axis);
            // A ray parallel to these two faces cannot cross them, so it misses or leaves the
            // interval alone; dividing by d would be meaningless.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float sign = -1f;
            // With lo -0.5, hi 0.5, o 2 and d -1, t1 is 2.5 and t2 1.5; the swap makes 1.5 the
            // entry, through the hi face.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > enter) { enter = t1; enterAxis = axis; enterSign = sign; }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0f || enter > maxDistance) return false;
        var localNormal = enterAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * enterSign;
        // The transposed inverse keeps the normal perpendicular to the face under uneven scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, ray.GetPoint(enter), normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -ray.Direction, enter);
        return true;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var local = Transform.InverseTransformPoint(center);
        var closest = Vector3.Clamp(local, Center - Size * 0.5f, Center + Size * 0.5f);
        return Vector3.DistanceSquared(Transform.TransformPoint(closest), center) <= radius * radius;
    }

    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
