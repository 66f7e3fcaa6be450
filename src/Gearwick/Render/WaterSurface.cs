using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// A square of water lifted by four Gerstner waves: a grid mesh drawn with the "Custom/GerstnerWater"
/// material (the resource "Materials/GerstnerWater" unless the renderer already has one), whose wave
/// values it sets from its own fields every frame. Keep the object unrotated and unscaled (the waves
/// are added in its space). Main thread only.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>(steepness, wavelength, speed, unused) and the four directions, as the water shader reads them.</summary>
    internal static readonly int WaveVisualsId = Shader.PropertyToID("_WaveVisuals");
    internal static readonly int WaveDirectionsId = Shader.PropertyToID("_WaveDirections");

    public float waveSteepness = 0.2f;
    public float waveLength = 4f;
    public float waveSpeed = 1.5f;
    public float[] waveDirections = { 0.5f, 0.6f, 0.35f, 0.8f };
    /// <summary>Side length of the square in world units, and grid cells along a side.</summary>
    public float size = 20f;
    public int resolution = 64;

    protected override void OnCreated()
    {
        var filter = SceneObject.GetOrAddComponent<MeshFilter>();
        filter.SharedMesh ??= BuildGrid(size, Math.Clamp(resolution, 1, 250));
        var renderer = SceneObject.GetOrAddComponent<MeshRenderer>();
        if (renderer.SharedMaterial is null && RenderResources.LoadMaterial("Materials/GerstnerWater") is { } material)
            renderer.SharedMaterial = new Material(material);
        Apply();
    }

    protected override void OnFrame() => Apply();

    /// <summary>Puts the wave values into the material, where the shader reads them.</summary>
    public void Apply()
    {
        if (GetComponent<MeshRenderer>()?.SharedMaterial is not { IsAlive: true } material) return;
        material.SetVector(WaveVisualsId, new Vector4(waveSteepness, waveLength, waveSpeed, 0));
        material.SetVector(WaveDirectionsId, new Vector4(Direction(0), Direction(1), Direction(2), Direction(3)));
    }

    float Direction(int i) => i < waveDirections.Length ? waveDirections[i] : 0f;

    static Mesh BuildGrid(float size, int cells)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var normals = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                vertices[z * n + x] = new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size);
                uv[z * n + x] = new Vector2(u, v);
                normals[z * n + x] = Vector3.UnitY;
            }
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var mesh = new Mesh("Water Grid") { Vertices = vertices };
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        return mesh;
    }
}
