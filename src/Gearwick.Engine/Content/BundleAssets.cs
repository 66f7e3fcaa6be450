namespace Gearwick.Engine;

/// <summary>
/// Asset references of one bundle: by full name or object name in the bundle itself, then in the other
/// open bundles (its dependencies among them).
/// </summary>
internal sealed class BundleAssets(Bundle owner) : IAssetResolver, ISubAssetResolver
{
    public EngineObject? Resolve(string name, Type type)
    {
        if (owner.FindAsset(name, type) is { } own) return own;
        foreach (var other in Bundle.GetAllLoadedBundles())
            if (other != owner && other.FindAsset(name, type) is { } found) return found;
        return null;
    }

    public EngineObject[] ResolveWithSubAssets(string name, Type type)
    {
        if (owner.FindAssetWithSubAssets(name, type) is { Length: > 0 } own) return own;
        foreach (var other in Bundle.GetAllLoadedBundles())
            if (other != owner && other.FindAssetWithSubAssets(name, type) is { Length: > 0 } found) return found;
        return Array.Empty<EngineObject>();
    }
}
