using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the camera,
/// all of them in one mesh (one draw per system and camera), with its material or the built-in
/// "Particles/Default" (a soft round dot tinted by each particle's colour, alpha-blended). The mesh is
/// rebuilt for each camera that draws it; main thread only.
/// </summary>
public sealed class ParticleSystemRenderer : CameraFacingRenderer
{
    Mesh? _mesh;
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    Vector3[] _normals = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();

    public ParticleSystem? System => GetComponent<ParticleSystem>();

    internal override bool TryGetDraw(Camera camera, out Mesh mesh, out Material material)
    {
        mesh = null!;
        material = SharedMaterial ?? BuiltinShaders.ParticleMaterial;
        if (System is not { ParticleCount: > 0 } system || !material.IsAlive) return false;
        mesh = Build(system, camera.Transform.Right, camera.Transform.Up);
        return true;
    }

    Mesh Build(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        int n = particles.Length;
        if (_vertices.Length != n * 4)
        {
            _vertices = new Vector3[n * 4];
            _uv = new Vector2[n * 4];
            _colors = new Color[n * 4];
            _normals = new Vector3[n * 4];
            _triangles = new int[n * 6];
            for (int i = 0; i < n; i++)
            {
                int v = i * 4, t = i * 6;
                _uv[v] = new Vector2(0, 0); _uv[v + 1] = new Vector2(1, 0); _uv[v + 2] = new Vector2(1, 1); _uv[v + 3] = new Vector2(0, 1);
                _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
                _triangles[t + 3] = v; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 2;
            }
        }
        var facing = Vector3.Cross(up, right);
        for (int i = 0; i < n; i++)
        {
            var p = particles[i];
            var centre = system.ToWorld(p.Position);
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            int v = i * 4;
            _vertices[v] = centre - r - u; _vertices[v + 1] = centre + r - u;
            _vertices[v + 2] = centre + r + u; _vertices[v + 3] = centre - r + u;
            for (int k = 0; k < 4; k++) { _colors[v + k] = p.Color; _normals[v + k] = -facing; }
        }
        _mesh ??= new Mesh(Name + " Particles");
        _mesh.Vertices = _vertices;
        _mesh.Uv = _uv;
        _mesh.Colors = _colors;
        _mesh.Normals = _normals;
        if (!ReferenceEquals(_mesh.Triangles, _triangles)) _mesh.Triangles = _triangles;
        return _mesh;
    }

    protected internal override void OnDestroying()
    {
        base.OnDestroying();
        _mesh?.Destroy();
    }
}
