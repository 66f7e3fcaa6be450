using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Every asset loaded from a bundle, by lower-case asset path. An asset held here strongly adds one
/// reference to its bundle and each bundle that one needs; sprites are held weakly and add none.
/// </summary>
public static class ResAssetCache
{
    static readonly Dictionary<string, object> s_oDictStrongCache = new();
    static readonly Dictionary<string, WeakReference<object>> s_oDictWeakRefCache = new();

    public static Dictionary<string, object> DictStrongCache => s_oDictStrongCache;
    public static Dictionary<string, WeakReference<object>> DictWeakRefCache => s_oDictWeakRefCache;

    static bool IsAlive(object? o) => o != null && (o is not EngineObject e || e.IsAlive);

    public static int GetFromCache(out object? asset, string? key)
    {
        asset = null;
        if (string.IsNullOrEmpty(key)) return -1;
        if (s_oDictStrongCache.TryGetValue(key, out var strong) && IsAlive(strong))
        {
            asset = strong;
            return 1;
        }
        if (s_oDictWeakRefCache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var target)
            && target is EngineObject && IsAlive(target))
        {
            asset = target;
            return 1;
        }
        return -1;
    }

    /// <summary>1 stored, -1 the key holds a live asset already, 0 rejected. A destroyed asset under the key is replaced.</summary>
    public static int PutToCache(object? asset, string? key)
    {
        if (asset == null || string.IsNullOrEmpty(key)) return 0;
        if (asset.GetType() == typeof(Sprite))
        {
            if (!s_oDictWeakRefCache.TryGetValue(key, out var weak)) s_oDictWeakRefCache[key] = new WeakReference<object>(asset);
            else if (!weak.TryGetTarget(out var target) || !IsAlive(target)) weak.SetTarget(asset);
            return 1;
        }
        if (s_oDictStrongCache.TryGetValue(key, out var existing))
        {
            if (IsAlive(existing)) return -1;
            // The old asset was destroyed: the new one takes its place and its references.
            s_oDictStrongCache[key] = asset;
            return 1;
        }
        s_oDictStrongCache[key] = asset;
        MapToBundle(key);
        return 1;
    }

    public static void MapToBundle(string key)
    {
        string? bundle = ResManifest.GetBundlePath(key);
        if (string.IsNullOrEmpty(bundle)) return;
        foreach (var name in ResManifest.GetDeps(bundle))
        {
            if (string.IsNullOrEmpty(name)) continue;
            var entry = ResBundleCache.GetBundleAssetFromCache(name);
            if (entry != null && !entry.IsWhite && !entry.IsTemporary) entry.AddRef(bundle);
        }
    }

    public static void RemoveCache(string? key, bool unloadAllLoadedObjects)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (s_oDictStrongCache.ContainsKey(key))
        {
            string? bundle = ResManifest.GetBundlePath(key);
            if (string.IsNullOrEmpty(bundle)) return;
            foreach (var name in ResManifest.GetDeps(bundle))
                if (!string.IsNullOrEmpty(name)) ResBundleCache.RemoveCache(name, unloadAllLoadedObjects, bundle);
            s_oDictStrongCache.Remove(key);
        }
        else if (s_oDictWeakRefCache.TryGetValue(key, out var weak))
        {
            weak.SetTarget(null!);
            s_oDictWeakRefCache.Remove(key);
        }
    }

    internal static void ResetForTests()
    {
        s_oDictStrongCache.Clear();
        s_oDictWeakRefCache.Clear();
    }
}
