namespace Gearwick.Engine.Rendering;

/// <summary>
/// Base of components that cameras draw. <see cref="SharedMaterial"/> is the material as assigned;
/// reading <see cref="Material"/> makes a private copy first, so changes stay with this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly List<Renderer> EnabledList = new();
    Material? _instance;

    public Material? SharedMaterial;

    /// <summary>Order among renderers of one material queue: lower first.</summary>
    public int SortingOrder;

    /// <summary>This renderer's own copy of its material (made on first read; a new one after the shared material changes).</summary>
    public Material? Material
    {
        get
        {
            if (_instance is { IsAlive: true } && ReferenceEquals(_instance, SharedMaterial)) return _instance;
            if (SharedMaterial is not { IsAlive: true } shared) return null;
            _instance = new Material(shared) { Name = shared.Name + " (Instance)" };
            SharedMaterial = _instance;
            return _instance;
        }
        set => SharedMaterial = value;
    }

    internal static IReadOnlyList<Renderer> EnabledRenderers => EnabledList;

    /// <summary>What to draw this frame, or false to skip.</summary>
    internal abstract bool TryGetDraw(out Mesh mesh, out Material material);

    /// <summary>What to draw for one camera; renderers whose geometry faces the camera build it here.</summary>
    internal virtual bool TryGetDraw(Camera camera, out Mesh mesh, out Material material) => TryGetDraw(out mesh, out material);

    /// <summary>The model matrix of the draw: the object's placement, or identity for geometry built in world space.</summary>
    internal virtual System.Numerics.Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;

    protected internal override void OnEnabled()
    {
        if (!EnabledList.Contains(this)) EnabledList.Add(this);
    }

    protected internal override void OnDisabled() => EnabledList.Remove(this);

    protected internal override void OnDestroying() => EnabledList.Remove(this);
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _instance;

    public Mesh? SharedMesh;

    /// <summary>This filter's own copy of its mesh (made on first read).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_instance is { IsAlive: true } && ReferenceEquals(_instance, SharedMesh)) return _instance;
            if (SharedMesh is not { IsAlive: true } source) return null;
            _instance = new Mesh(source.Name + " Instance") { Vertices = source.Vertices.ToArray() };
            _instance.Normals = source.Normals.ToArray();
            _instance.Uv = source.Uv.ToArray();
            _instance.Colors = source.Colors.ToArray();
            _instance.Triangles = source.Triangles.ToArray();
            SharedMesh = _instance;
            return _instance;
        }
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        mesh = GetComponent<MeshFilter>()?.SharedMesh!;
        material = SharedMaterial ?? BuiltinShaders.DefaultMaterial;
        return mesh is { IsAlive: true, VertexCount: > 0, TrianglesFitVertices: true } && material.IsAlive;
    }
}
