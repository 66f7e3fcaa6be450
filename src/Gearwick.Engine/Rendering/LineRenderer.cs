using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws a ribbon through its points, facing the camera, <see cref="StartWidth"/> wide at the first
/// point and <see cref="EndWidth"/> at the last. Points are world positions when
/// <see cref="UseWorldSpace"/>, else positions in the object's space. Main thread only.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly StripMesh _strip = new();
    readonly List<Vector3> _world = new();

    public Vector3[] Positions = new Vector3[2];
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>The number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Length;
        set => Array.Resize(ref Positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)Positions.Length) Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Length ? Positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions) => Positions = positions?.ToArray() ?? Array.Empty<Vector3>();

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, Positions.Length);
        Array.Copy(Positions, into, n);
        return n;
    }

    /// <summary>Width along the whole line (sets both ends).</summary>
    public float WidthMultiplier { get => StartWidth; set => StartWidth = EndWidth = value; }

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        mesh = null!;
        material = null!;
        return false;
    }

    internal override bool TryGetDraw(Camera camera, out Mesh mesh, out Material material)
    {
        material = SharedMaterial ?? BuiltinShaders.SpriteMaterial;
        _world.Clear();
        var toWorld = Transform.LocalToWorldMatrix;
        foreach (var p in Positions) _world.Add(UseWorldSpace ? p : Vector3.Transform(p, toWorld));
        mesh = _strip.Build(_world, camera.Transform.Position, StartWidth, EndWidth, StartColor, EndColor, Name + " Line")!;
        return mesh is not null && material.IsAlive;
    }

    protected internal override void OnDestroying()
    {
        base.OnDestroying();
        _strip.Destroy();
    }
}
