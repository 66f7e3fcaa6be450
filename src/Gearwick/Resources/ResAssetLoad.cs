using System.Collections;
using Gearwick.Engine;

/// <summary>Reads one asset from the open bundle of a bundle loading record.</summary>
public static class ResAssetLoad
{
    public static void LoadAssetSyncFromBundle(ResBundleLoadingInfo record, string assetPath, Type type, List<object?> list, int index)
    {
        var bundle = ResBundleCache.GetFromCache(record.m_strWWWBundlePath);
        list[index] = bundle == null ? null : Read(bundle, assetPath, type);
    }

    public static IEnumerator CRLoadAssetAsyncFromBundle(ResBundleLoadingInfo record, string assetPath, Type type, List<object?> list, int index)
    {
        var bundle = ResBundleCache.GetFromCache(record.m_strWWWBundlePath);
        if (bundle == null)
        {
            list[index] = null;
            yield break;
        }
        if (record.m_isSync)
        {
            list[index] = Read(bundle, assetPath, type);
            yield break;
        }
        var request = bundle.LoadAssetAsync(assetPath, ResUtils.MapToBundleType(type));
        // The read goes on as soon as its worker is done, in the same frame when it already is.
        yield return request;
        list[index] = request.Asset;
    }

    static object? Read(Bundle bundle, string assetPath, Type type) => bundle.LoadAsset(assetPath, ResUtils.MapToBundleType(type));
}
