using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Re-binds the skinned mesh under its object to the mesh of a source object when it starts: the same
/// mesh, and for each source bone the transform of that name in this object's own hierarchy (itself
/// first, depth first, inactive ones included), or none. Main thread only.
/// </summary>
public sealed class SkinnedMeshUpdater : Behaviour
{
    public SceneObject? source;

    protected override void OnStart()
    {
        if (!Alive(source)) return;
        var from = source!.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (from is not null) Rebind(from);
    }

    public void Rebind(SkinnedMeshRenderer from)
    {
        var target = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (target is null) return;
        target.SharedMesh = from.SharedMesh;
        var bones = new Transform[from.Bones.Length];
        for (int i = 0; i < bones.Length; i++)
            bones[i] = Alive(from.Bones[i]) ? FindByName(Transform, from.Bones[i].Name)! : null!;
        target.Bones = bones;
    }

    static Transform? FindByName(Transform at, string name)
    {
        if (at.Name == name) return at;
        foreach (var child in at.Children)
            if (FindByName(child, name) is { } found) return found;
        return null;
    }
}
