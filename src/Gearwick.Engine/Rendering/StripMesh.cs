using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Builds the camera-facing ribbon through a list of world points that line and trail renderers draw:
/// two vertices a point, offset sideways (across the line and the view direction) by half the width
/// there, the width and colour running from the start values to the end values. Owned by one renderer.
/// </summary>
internal sealed class StripMesh
{
    Mesh? _mesh;

    public Mesh? Build(IReadOnlyList<Vector3> points, Vector3 cameraPosition, float startWidth, float endWidth, Color startColor, Color endColor, string name)
    {
        int n = points.Count;
        if (n < 2) return null;
        var vertices = new Vector3[n * 2];
        var colors = new Color[n * 2];
        var uv = new Vector2[n * 2];
        var normals = new Vector3[n * 2];
        var triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            var along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var toCamera = cameraPosition - points[i];
            var side = Vector3.Cross(along, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            vertices[i * 2] = points[i] - side * half;
            vertices[i * 2 + 1] = points[i] + side * half;
            var c = Color.Lerp(startColor, endColor, t);
            colors[i * 2] = colors[i * 2 + 1] = c;
            uv[i * 2] = new Vector2(t, 0);
            uv[i * 2 + 1] = new Vector2(t, 1);
            var facing = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : Vector3.UnitZ;
            normals[i * 2] = normals[i * 2 + 1] = facing;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int v = i * 2, k = i * 6;
            triangles[k] = v; triangles[k + 1] = v + 1; triangles[k + 2] = v + 3;
            triangles[k + 3] = v; triangles[k + 4] = v + 3; triangles[k + 5] = v + 2;
        }
        _mesh ??= new Mesh(name);
        _mesh.Vertices = vertices;
        _mesh.Colors = colors;
        _mesh.Uv = uv;
        _mesh.Normals = normals;
        _mesh.Triangles = triangles;
        return _mesh;
    }

    public void Destroy() => _mesh?.Destroy();
}
