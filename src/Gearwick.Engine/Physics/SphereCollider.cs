/*
 * Tests rays and spheres against a world-space sphere whose centre and radius are worked out from
 * the transform on each query.
 */
using System.Numerics;

namespace Gearwick.Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale. Main thread only.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        // Solves t² + 2bt + q = 0, which assumes a unit-length direction. From 5 units away, aimed
        // at the centre of a sphere of radius 1, b is -5, q 24, disc 1 and t 4.
        var toOrigin = ray.Origin - c;
        float b = Vector3.Dot(toOrigin, ray.Direction);
        float q = toOrigin.LengthSquared() - r * r;
        // A negative q means the origin is inside, which counts as a miss.
        if (q < 0f) return false;
        float disc = b * b - q;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        var normal = point - c;
        // With radius 0 the hit can coincide with the centre, leaving no direction to normalize.
        hit = new RaycastHit(this, point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -ray.Direction, t);
        return true;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        float reach = radius + WorldRadius;
        return Vector3.DistanceSquared(center, WorldCenter) <= reach * reach;
    }
}
