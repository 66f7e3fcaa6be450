using Gearwick.Engine;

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
