namespace Gearwick.Engine;

/// <summary>Makes copies of object trees and builds trees from prefabs.</summary>
public static class Instantiator
{
    public static SceneObject Clone(SceneObject original, Transform? parent) => throw new NotSupportedException("not yet");
    public static SceneObject Build(Prefab prefab, Transform? parent) => throw new NotSupportedException("not yet");
}
