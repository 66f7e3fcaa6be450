/*
 * Builds simple meshes on first request and hands out the same instance afterwards. Get looks in
 * the cache and otherwise calls the builder for the shape, which computes positions, normals,
 * texture coordinates and triangles. Builders assign vertices before triangles, because Mesh
 * checks the indices against them. The triangles are wound so that the cross product of their
 * first two edges points along the visible side's normal, an order to keep when editing the index
 * lists.
 */
using System.Numerics;

namespace Gearwick.Engine.Rendering;

public enum PrimitiveType { Sphere, Cube, Plane, Quad }

/// <summary>
/// The built-in shapes, centred on the origin: a unit cube, a sphere of diameter 1, a 10 × 10 plane
/// facing up (+y) and a 1 × 1 quad facing the viewer of a camera looking along +z (normal -z).
/// Meshes are shared; do not change them.
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    public static Mesh Get(PrimitiveType type)
    {
        // A cached mesh that was destroyed is built anew and replaces the old entry.
        if (Cache.TryGetValue(type, out var mesh) && mesh.IsAlive) return mesh;
        // Values outside the enum also get a quad, cached under that value.
        mesh = type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Sphere => Sphere(24, 16),
            PrimitiveType.Plane => Grid(10f, 10),
            _ => Quad(),
        };
        Cache[type] = mesh;
        return mesh;
    }

    static Mesh Quad()
    {
        var m = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        };
        m.Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        m.Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // For 0, 2, 1 the edges are (1, 1, 0) and (1, 0, 0), whose cross product is (0, 0, -1),
        // matching the normals.
        m.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return m;
    }

    static Mesh Cube()
    {
        // Up must be perpendicular to the normal, as the other face axis is derived from the two.
        var faces = new (Vector3 Normal, Vector3 Up)[]
        {
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, up) in faces)
        {
            // With right = up × n, right × up gives n again, so the corner order used below faces
            // outward on all sides. For +x, right is -z.
            var right = Vector3.Cross(up, n);
            int start = vertices.Count;
            // Each face has its own four corners, 24 in all, because cube corners need a different
            // normal and texture coordinate per face.
            foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
            {
                vertices.Add(n * 0.5f + right * (u - 0.5f) + up * (v - 0.5f));
                normals.Add(n);
                uv.Add(new Vector2(u, v));
            }
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var m = new Mesh("Cube") { Vertices = vertices.ToArray() };
        m.Normals = normals.ToArray();
        m.Uv = uv.ToArray();
        m.Triangles = triangles.ToArray();
        return m;
    }

    static Mesh Sphere(int slices, int stacks)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int st = 0; st <= stacks; st++)
        {
            float phi = MathF.PI * st / stacks;
            // Runs to slices inclusive: the last column repeats the first position with u = 1
            // instead of 0, so the texture does not run backwards across the seam. With 24 slices
            // and 16 stacks this makes 25 × 17 = 425 vertices.
            for (int sl = 0; sl <= slices; sl++)
            {
                float theta = 2 * MathF.PI * sl / slices;
                vertices.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
                uv.Add(new Vector2((float)sl / slices, 1f - (float)st / stacks));
            }
        }
        var triangles = new List<int>();
        for (int st = 0; st < stacks; st++)
            for (int sl = 0; sl < slices; sl++)
            {
                // A ring holds slices + 1 vertices, so b lies directly below a. At the poles a
                // ring shrinks to a point, leaving one triangle of each cell there with
                // practically no area.
                int a = st * (slices + 1) + sl, b = a + slices + 1;
                triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var m = new Mesh("Sphere") { Vertices = vertices.ToArray() };
        // The centre is the origin, so the direction to a vertex is also its normal.
        m.Normals = vertices.Select(Vector3.Normalize).ToArray();
        m.Uv = uv.ToArray();
        m.Triangles = triangles.ToArray();
        return m;
    }

    static Mesh Grid(float size, int cells)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        // Ten cells need eleven points a side, giving 121 vertices. Dividing by cells before
        // subtracting 0.5 spans -size/2 to size/2.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(size * ((float)x / cells - 0.5f), 0, size * ((float)z / cells - 0.5f)));
                uv.Add(new Vector2((float)x / cells, (float)z / cells));
            }
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // b is a's neighbour one row further along z: with 10 cells, z = 1 and x = 2 give
                // a = 13 and b = 24. The order a, b, a + 1 faces up, since z × x = y.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                triangles.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        var m = new Mesh("Plane") { Vertices = vertices.ToArray() };
        m.Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        m.Uv = uv.ToArray();
        m.Triangles = triangles.ToArray();
        return m;
    }
}
