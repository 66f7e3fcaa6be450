using System.Collections;
using Gearwick.Engine;

/// <summary>
/// Every open bundle by name. Unreferenced, unlocked ordinary bundles lose one second of life per aging
/// step (once a second, paused while an asset load runs) and are unloaded, without destroying the
/// assets loaded from them, when their life has run out.
/// </summary>
public static class ResBundleCache
{
    public static int CUTSTEP = 1;

    static readonly Dictionary<string, BundleAsset> s_oDictStrongCache = new(512);
    static readonly HashSet<string> m_Temporarys = new();
    static readonly List<string> m_zomboes = new();
    static bool m_ForceClearing;
    static bool m_loopRunning;
    static TaskHandle? s_agingTask;
    static readonly WaitSeconds s_waitUpdate = new(CUTSTEP);

    public static Dictionary<string, BundleAsset> DictStrongCache => s_oDictStrongCache;
    public static HashSet<string> BundleTemporarys => m_Temporarys;

    public static bool HasCache(string? key) => !string.IsNullOrEmpty(key) && s_oDictStrongCache.ContainsKey(key);

    public static BundleAsset? GetBundleAssetFromCache(string? key) =>
        !string.IsNullOrEmpty(key) && s_oDictStrongCache.TryGetValue(key, out var b) ? b : null;

    public static Bundle? GetFromCache(string? key) => GetBundleAssetFromCache(key)?.Bundle;

    public static void Lock(string? key) => GetBundleAssetFromCache(key)?.Lock();
    public static void ReleaseLock(string? key) => GetBundleAssetFromCache(key)?.ReleaseLock();
    public static void Revive(string? key) => GetBundleAssetFromCache(key)?.Revive();

    public static bool PutToCache(Bundle? bundle, string? key)
    {
        if (bundle == null || string.IsNullOrEmpty(key)) return false;
        // The task dies with its host; a new host gets a new aging task.
        if (!m_loopRunning || s_agingTask == null || s_agingTask.IsDone)
        {
            m_loopRunning = true;
            s_agingTask = ResCoroutine.StartCoroutine(AgingLoop());
        }
        if (s_oDictStrongCache.TryGetValue(key, out var cached))
        {
            cached.Revive();
            // The second handle is not kept: close it unless it is the very same bundle.
            if (!ReferenceEquals(cached.Bundle, bundle)) bundle.Unload(false);
            return true;
        }
        var entry = new BundleAsset(key, bundle);
        s_oDictStrongCache[key] = entry;
        if (entry.IsTemporary) m_Temporarys.Add(key);
        return true;
    }

    public static void RemoveCache(string? bundleName, bool unloadAllLoadedObjects, string? depBundlePath)
    {
        var entry = GetBundleAssetFromCache(bundleName);
        if (entry == null) return;
        if (!entry.IsWhite && !entry.IsTemporary) entry.CutRef(depBundlePath);
        if (unloadAllLoadedObjects && !entry.IsWhite && !entry.IsTemporary && entry.RefCount <= 0 && !entry.IsLock)
        {
            entry.Destory(true);
            s_oDictStrongCache.Remove(bundleName!);
        }
    }

    /// <summary>Unloads the temporary bundles. A locked one stays cached and stays in the set, so a later clear removes it.</summary>
    public static void ClearTemporarys()
    {
        var kept = new List<string>();
        foreach (var name in m_Temporarys)
        {
            if (!s_oDictStrongCache.TryGetValue(name, out var entry)) continue;
            if (entry.IsLock)
            {
                kept.Add(name);
                continue;
            }
            entry.Destory(false);
            s_oDictStrongCache.Remove(name);
        }
        m_Temporarys.Clear();
        foreach (var name in kept) m_Temporarys.Add(name);
    }

    public static void ForceClearUnref()
    {
        m_ForceClearing = true;
        try
        {
            var names = new List<string>();
            foreach (var (name, entry) in s_oDictStrongCache)
                if (!entry.IsWhite && !entry.IsTemporary && entry.RefCount <= 0 && !entry.IsLock) names.Add(name);
            foreach (var name in names) Evict(name);
        }
        finally
        {
            m_ForceClearing = false;
        }
    }

    static void Evict(string name)
    {
        ResBundleLoad.RecycleDB(name);
        s_oDictStrongCache[name].Destory(false);
        s_oDictStrongCache.Remove(name);
    }

    static IEnumerator AgingLoop()
    {
        yield return s_waitUpdate;
        while (true)
        {
            AgingStep();
            yield return s_waitUpdate;
        }
    }

    /// <summary>One aging step (the loop runs it once a second).</summary>
    internal static void AgingStep()
    {
        if (ResLoaderImp.b_working || m_ForceClearing) return;
        m_zomboes.Clear();
        foreach (var (name, entry) in s_oDictStrongCache)
        {
            if (entry.IsLock)
            {
                entry.Revive();
                continue;
            }
            if (entry.IsZombie)
            {
                m_zomboes.Add(name);
                continue;
            }
            if (!entry.IsWhite && !entry.IsTemporary && entry.RefCount <= 0)
                entry.LifeCut(CUTSTEP);
        }
        foreach (var name in m_zomboes) Evict(name);
    }

    /// <summary>Unloads everything and forgets the aging task (tests).</summary>
    internal static void ResetForTests()
    {
        foreach (var entry in s_oDictStrongCache.Values) entry.Destory(false);
        s_oDictStrongCache.Clear();
        m_Temporarys.Clear();
        m_zomboes.Clear();
        m_ForceClearing = false;
        m_loopRunning = false;
        if (s_agingTask is { IsRunning: true }) s_agingTask.Stop();
        s_agingTask = null;
    }
}
