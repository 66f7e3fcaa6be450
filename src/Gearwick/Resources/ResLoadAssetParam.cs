/*
 * Holds the working lists of one run of ResLoaderImp.Load, which takes a record with GetNewObject
 * and gives it back with Release in its finally block. Several lists belong together by index, so
 * they must be filled in step. A record must not be touched after Release, since another load may
 * already be using it.
 */
using Gearwick.Engine;

/// <summary>Scratch containers of one asset load task, pooled so steady loading does not allocate them.</summary>
public class ResLoadAssetParam : IPooledRecord
{
    /// <summary>
    /// A starting capacity and no limit; the containers grow beyond 256.
    /// </summary>
    public const int s_iMaxDependCount = 256;
    public const int s_iInitFreeItem = 128;
    internal static readonly RecordPool<ResLoadAssetParam> s_oPool = new(s_iInitFreeItem, () => new ResLoadAssetParam());

    public Dictionary<string, object?> oDictAllLoadAsset = null!;
    /// <summary>
    /// Runs in step with oListPendingAddToCacheObj: the name at index i is the cache key of the
    /// object at index i.
    /// </summary>
    public List<string> oListPendingAddToCacheName = null!;
    /// <summary>
    /// Index k here is also the index in oListWaitingLoad, oListCRLoadAssetFromAB and oListWaitCR.
    /// </summary>
    public List<string> oListAssets = null!;
    public Dictionary<string, ResBundleLoadingInfo> oDictAssetMapToLoadings = null!;
    public List<object> oListPendingAddToCacheObj = null!;
    public List<ResBundleLoadingInfo> oListStartedBundleTask = null!;
    public List<object?> oListWaitingLoad = null!;
    public List<TaskHandle?> oListCRLoadAssetFromAB = null!;
    /// <summary>
    /// 1 when a read was started for that asset, 0 when the cache already had it.
    /// </summary>
    public List<int> oListWaitCR = null!;
    public bool m_bCanSurvive;

    bool IPooledRecord.CanSurvive { get => m_bCanSurvive; set => m_bCanSurvive = value; }
    bool IPooledRecord.InPool { get; set; }

    public ResLoadAssetParam()
    {
        Reset();
        m_bCanSurvive = true;
    }

    /// <summary>
    /// Creates the containers on the first call, from the constructor, and later only empties them.
    /// This keeps their capacity and lets go of the loaded objects, which a pooled record would
    /// otherwise keep reachable.
    /// </summary>
    public void Reset()
    {
        if (oDictAllLoadAsset == null) oDictAllLoadAsset = new(s_iMaxDependCount); else oDictAllLoadAsset.Clear();
        if (oListPendingAddToCacheName == null) oListPendingAddToCacheName = new(s_iMaxDependCount); else oListPendingAddToCacheName.Clear();
        if (oListAssets == null) oListAssets = new(); else oListAssets.Clear();
        if (oDictAssetMapToLoadings == null) oDictAssetMapToLoadings = new(); else oDictAssetMapToLoadings.Clear();
        if (oListPendingAddToCacheObj == null) oListPendingAddToCacheObj = new(s_iMaxDependCount); else oListPendingAddToCacheObj.Clear();
        if (oListStartedBundleTask == null) oListStartedBundleTask = new(s_iMaxDependCount); else oListStartedBundleTask.Clear();
        if (oListWaitingLoad == null) oListWaitingLoad = new(s_iMaxDependCount); else oListWaitingLoad.Clear();
        if (oListCRLoadAssetFromAB == null) oListCRLoadAssetFromAB = new(s_iMaxDependCount); else oListCRLoadAssetFromAB.Clear();
        if (oListWaitCR == null) oListWaitCR = new(s_iMaxDependCount); else oListWaitCR.Clear();
    }

    public static ResLoadAssetParam GetNewObject() => s_oPool.Take();

    /// <summary>Resets the record and, unless the pool dropped it, hands it back (safe from any thread).</summary>
    public void Release()
    {
        // Must come before the return, after which another taker may own the record.
        Reset();
        s_oPool.Return(this);
    }
}
