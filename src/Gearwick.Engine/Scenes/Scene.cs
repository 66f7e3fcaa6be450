namespace Gearwick.Engine;

/// <summary>A loaded (or unloaded) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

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
        if (!RootList.Contains(o)) RootList.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    public override string ToString() => Name;
}
