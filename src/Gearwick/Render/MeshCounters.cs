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

/// <summary>Mesh statistics of a model for checking its budget; counts only when asked. Main thread only.</summary>
public sealed class MeshChecker : Behaviour
{
    public int warningThreshold = 300;
    public int errorThreshold = 500;
    public string nameFilter = "_01";
    public List<string> modelNameList = new();
    public int vertexCount;
    public int triangleCount;

    public void IterateMeshInChildren(Transform root) => MeshCounting.Count(root, ref vertexCount, ref triangleCount);
}

/// <summary>Mesh statistics of its own object tree, counted when it is created. Main thread only.</summary>
public sealed class MeshViewer : Behaviour
{
    public int vertexCount;
    public int triangleCount;

    protected override void OnCreated()
    {
        vertexCount = 0;
        triangleCount = 0;
        IterateMeshInChildren(Transform);
    }

    public void IterateMeshInChildren(Transform root) => MeshCounting.Count(root, ref vertexCount, ref triangleCount);
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnCreated() => SceneObject.SurvivesSceneLoad = true;
}
