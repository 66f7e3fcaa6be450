namespace Gearwick.Engine;

/// <summary>
/// Finds the assets that scene and prefab files refer to by name (a content bundle or the packaged
/// resources implement it). Answer null when the asset is unknown.
/// </summary>
public interface IAssetResolver
{
    EngineObject? Resolve(string name, Type type);
}
