namespace Gearwick.Engine;

/// <summary>A loaded (or unloaded) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();
    readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Where the scene came from: a file path, "bundle:NAME" for registered sources, or empty.</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => RootList.Count;

    public SceneObject[] GetRootObjects() => RootList.Where(o => o.IsAlive).ToArray();

    internal void AddRoot(SceneObject o)
    {
        if (_rootSet.Add(o)) RootList.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (_rootSet.Remove(o)) RootList.Remove(o);
    }

    internal void ClearRoots()
    {
        RootList.Clear();
        _rootSet.Clear();
    }

    public override string ToString() => Name;
}
