using Gearwick.Engine;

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
