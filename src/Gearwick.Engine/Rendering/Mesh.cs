using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, texture coordinate and colour. Change the arrays by
/// assigning them; the device uploads the mesh again after a change.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();
    int _maxIndex = -1;

    public Mesh(string? name = null) : base(name) { }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); RecalculateBounds(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Changed(); } }

    /// <summary>Vertex indices, three a triangle. Indices outside the vertex array are refused.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3");
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException("triangle index " + i + " is outside the vertex array");
            _triangles = value;
            _maxIndex = value.Length == 0 ? -1 : value.Max();
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>False after the vertices were cut below what the triangles use; such a mesh is not drawn.</summary>
    public bool TrianglesFitVertices => _maxIndex < _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped at every change; the device uploads again when it differs.</summary>
    internal int Version { get; private set; }

    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _maxIndex = -1;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(_vertices[0], Vector3.Zero);
        foreach (var v in _vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    /// <summary>Rough memory use, for the memory report.</summary>
    public long EstimatedBytes => _vertices.Length * (12L + 12 + 8 + 16) + _triangles.Length * 4L;

    protected override void OnDestroyed() => Graphics.Device.Forget(this);

    public void Destroy() => MarkDestroyed();

    void Changed() => Version++;
}
