using System.Numerics;

namespace Gearwick.Engine;

/// <summary>
/// Queries over the enabled colliders of active objects: the nearest hit of a ray, every hit of a ray
/// (nearest first), and the colliders a sphere touches. A layer mask has bit N set for layer N. Colliders
/// list themselves when enabled. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The layer that default queries skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly List<Collider> Colliders = new();

    internal static void Add(Collider c)
    {
        if (!Colliders.Contains(c)) Colliders.Add(c);
    }

    internal static void Remove(Collider c) => Colliders.Remove(c);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the mask's layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in Colliders)
        {
            if (!Accepts(c, layerMask) || !c.Raycast(ray, maxDistance, out var h)) continue;
            if (!found || h.Distance < hit.Distance) { hit = h; found = true; }
        }
        return found;
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Colliders)
            if (Accepts(c, layerMask) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>The colliders on the mask's layers that a sphere touches or overlaps.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var found = new List<Collider>();
        foreach (var c in Colliders)
            if (Accepts(c, layerMask) && c.OverlapsSphere(center, radius)) found.Add(c);
        return found.ToArray();
    }

    static bool Accepts(Collider c, int layerMask) => c.IsAlive && c.IsActiveAndEnabled && (layerMask & (1 << c.Layer)) != 0;
}
