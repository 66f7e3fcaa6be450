using Gearwick.Engine.Rendering;

namespace Gearwick.Engine;

/// <summary>One loaded asset and an estimate of the memory it takes.</summary>
public sealed record LoadedAsset(EngineObject Asset, long EstimatedBytes)
{
    public string Name => Asset.Name;
    public Type Type => Asset.GetType();
}

/// <summary>
/// The assets loaded from open bundles and from the packaged resources, with estimated sizes: textures
/// at four bytes a pixel, meshes by their vertex and index data, text and raw assets by their bytes.
/// Assets made by code are not listed.
/// </summary>
public static class AssetMemory
{
    /// <summary>Live loaded assets of <paramref name="type"/> (or any type), each once.</summary>
    public static IReadOnlyList<LoadedAsset> GetLoadedAssets(Type? type = null)
    {
        type ??= typeof(EngineObject);
        var all = Bundle.GetAllLoadedBundles().SelectMany(b => b.LoadedAssets()).Concat(PackagedResources.LoadedAssets());
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        return all.Where(a => a.IsAlive && type.IsInstanceOfType(a) && seen.Add(a))
            .Select(a => new LoadedAsset(a, EstimateBytes(a)))
            .ToArray();
    }

    public static long EstimateBytes(EngineObject asset) => asset switch
    {
        Texture t => (long)t.Width * t.Height * 4,
        Mesh m => m.EstimatedBytes,
        TextAsset text => text.Bytes.LongLength,
        RawAsset raw => raw.Bytes.LongLength,
        _ => 0,
    };
}
