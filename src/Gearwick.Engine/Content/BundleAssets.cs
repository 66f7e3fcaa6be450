namespace Gearwick.Engine;

/// <summary>
/// Asset references of one bundle: by full name or object name in the bundle itself, then in the other
/// open bundles (its dependencies among them).
/// </summary>
internal sealed class BundleAssets(Bundle owner) : IAssetResolver
{
    public EngineObject? Resolve(string name, Type type)
    {
        if (owner.FindAsset(name, type) is { } own) return own;
        foreach (var other in Bundle.GetAllLoadedBundles())
            if (other != owner && other.FindAsset(name, type) is { } found) return found;
        return null;
    }
}
