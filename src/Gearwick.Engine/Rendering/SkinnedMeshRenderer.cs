namespace Gearwick.Engine.Rendering;

/// <summary>
/// A renderer of a character mesh with its bone list. The mesh is drawn in its bind pose at the
/// object's placement (bone weights are not applied); the bones and root bone are kept for scripts that
/// rebind a mesh to another skeleton by bone names. Main thread only.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;
    public Transform[] Bones = Array.Empty<Transform>();
    public Transform? RootBone;

    internal override bool TryGetDraw(out Mesh mesh, out Material material)
    {
        mesh = SharedMesh!;
        material = SharedMaterial ?? BuiltinShaders.DefaultMaterial;
        return mesh is { IsAlive: true, VertexCount: > 0, TrianglesFitVertices: true } && material.IsAlive;
    }
}
