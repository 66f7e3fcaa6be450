using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Vertex and triangle counts of the meshes in an object tree, depth first: the shared mesh of a mesh
/// filter and of a skinned mesh renderer both count. Main thread only.
/// </summary>
public static class MeshCounting
{
    public static void Count(Transform root, ref int vertexCount, ref int triangleCount)
    {
        if (root.SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { IsAlive: true } mesh) Add(mesh, ref vertexCount, ref triangleCount);
        if (root.SceneObject.GetComponent<SkinnedMeshRenderer>()?.SharedMesh is { IsAlive: true } skinned) Add(skinned, ref vertexCount, ref triangleCount);
        foreach (var child in root.Children) Count(child, ref vertexCount, ref triangleCount);
    }

    static void Add(Mesh mesh, ref int vertexCount, ref int triangleCount)
    {
        vertexCount += mesh.VertexCount;
        triangleCount += mesh.Triangles.Length / 3;
    }
}
