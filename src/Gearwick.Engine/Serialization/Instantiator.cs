namespace Gearwick.Engine;

/// <summary>
/// Copies object trees. References inside the copied tree point into the copy; references to
/// anything outside it (other objects, assets) stay as they were. The copy's root is named
/// "NAME(Clone)" and placed at the root of the active scene or under the given parent, keeping its
/// local placement.
/// </summary>
public static class Instantiator
{
    public const string CloneSuffix = "(Clone)";

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var outside = new List<EngineObject>();
        var document = SceneWriter.WriteForCopy(original, outside);
        var root = SceneReader.Build(document, null, parent, null, outside)[0];
        root.Name = original.Name + CloneSuffix;
        return root;
    }

    public static SceneObject Build(Prefab prefab, Transform? parent)
    {
        if (!EngineObject.Alive(prefab)) throw new ArgumentException("cannot instantiate a destroyed prefab", nameof(prefab));
        var root = SceneReader.Build(prefab.Document, null, parent, prefab.Assets, null)[0];
        root.Name = prefab.Name + CloneSuffix;
        return root;
    }
}
