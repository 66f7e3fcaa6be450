using System.Numerics;
using Gearwick.Engine;

/// <summary>
/// A walkable area: a polygon in the ground plane (x and z) whose corners are the local positions of
/// <see cref="pointTfs"/>, read once when created. Lua asks whether a point lies inside. A polygon of
/// fewer than three corners contains nothing. Main thread only.
/// </summary>
public sealed class WalkableLimit : Behaviour
{
    public Transform? defaultPoint;
    public List<Transform> pointTfs = new();
    [NonSerialized] public List<Vector3> boundaryPoints = new();
    Vector3 cachedPositon;

    protected override void OnCreated()
    {
        EngineLog.Log("WalkableLimit Init");
        boundaryPoints = pointTfs.Where(Alive).Select(t => t.LocalPosition).ToList();
    }

    public bool PolygonIsContainPoint(float x, float y, float z)
    {
        cachedPositon = new Vector3(x, y, z);
        return PolygonIsContainPoint(cachedPositon, boundaryPoints);
    }

    public bool PolygonIsContainPoint(Vector3 point) => PolygonIsContainPoint(point, boundaryPoints);

    /// <summary>
    /// Counts the edge crossings left and right of the point along its z line; an odd count on either
    /// side means inside, so a point on an edge crossing counts as inside.
    /// </summary>
    public static bool PolygonIsContainPoint(Vector3 point, IReadOnlyList<Vector3> polygon)
    {
        if (polygon is null || polygon.Count < 3) return false;
        int left = 0, right = 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            bool straddles = a.Z <= point.Z && point.Z < b.Z || b.Z <= point.Z && point.Z < a.Z;
            if (!straddles) continue;
            var d = b - a;
            float length = d.Length();
            var dir = length > 1e-5f ? d / length : Vector3.Zero;
            float crossing;
            if (dir.X == 0) crossing = a.X;
            else
            {
                float k = dir.Z / dir.X;
                // A straddling edge has dz != 0, so k is not 0; the guard keeps a degenerate edge from giving NaN.
                crossing = k == 0 || !float.IsFinite(k) ? a.X : (point.Z - (a.Z - k * a.X)) / k;
            }
            if (crossing < point.X) left++;
            else if (crossing > point.X) right++;
        }
        return ((left | right) & 1) == 1;
    }
}
