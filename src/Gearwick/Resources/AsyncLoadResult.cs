/*
 * Keeps the mutable state of a load request, two small status records for a bundle and an asset
 * being loaded, and the static pool that requests come from. GetNewObject takes a request out of
 * the pool; ReturnToQueue resets it and gives it back, so whoever returns a request must drop its
 * reference. Reset is the base step of the others: the constructor, CopyFrom and ReturnToQueue
 * call it before anything else.
 */
using Gearwick.Engine;

/// <summary>
/// One asset or scene load: travels through the loaders, carries progress and the result, and is
/// handed to the callbacks. Requests are pooled: after its finish or fail callback a request is reset
/// and reused, so a callback must not keep it.
/// </summary>
public class AsyncLoadResult : IPooledRecord
{
    public enum AsyncLoadStatus { START = 0, END = 1 }

    /// <summary>
    /// Has the same names and numbers as ResLoadingStatus. Zero is not a member, so the status
    /// fields below set E_NONE explicitly.
    /// </summary>
    public enum EnumLoadingABStatus { E_NONE = 1, E_LOADING = 2, E_FAIL = 3, E_OK = 4 }

    public class ResLoadingABStatus
    {
        public int m_iCacheType;
        public EnumLoadingABStatus e_LoadStatus = EnumLoadingABStatus.E_NONE;
        public int m_iLocker;
        public string m_strLoadingABName = "";
        public Bundle? m_oResultBundle;
        public IDisposable? m_oWWWLoading;

        public void Reset()
        {
            m_iCacheType = 0;
            e_LoadStatus = EnumLoadingABStatus.E_NONE;
            m_iLocker = 0;
            m_strLoadingABName = "";
            m_oResultBundle = null;
            // The loading handle is disposed before its reference is dropped, whereas the bundle
            // above is only forgotten, not unloaded.
            m_oWWWLoading?.Dispose();
            m_oWWWLoading = null;
        }
    }

    /// <summary>
    /// Asset counterpart of ResLoadingABStatus. It shares that class's status enum but holds no
    /// disposable handle, so its Reset only clears fields.
    /// </summary>
    public class ResLoadingAssetStatus
    {
        public int m_iCacheType;
        public EnumLoadingABStatus e_LoadStatus = EnumLoadingABStatus.E_NONE;
        public int m_iLocker;
        public string m_strLoadingAssetName = "";
        public object? m_oResultAsset;

        public void Reset()
        {
            m_iCacheType = 0;
            e_LoadStatus = EnumLoadingABStatus.E_NONE;
            m_iLocker = 0;
            m_strLoadingAssetName = "";
            m_oResultAsset = null;
        }
    }

    public const int s_iInitFreeItem = 256;
    internal static readonly RecordPool<AsyncLoadResult> s_oPool = new(s_iInitFreeItem, () => new AsyncLoadResult());

    public bool m_bIsDone;
    public bool m_isSync;
    public bool m_isParallel;
    public float m_fProgress;
    public AsyncLoadError m_eError;
    public string m_strError = "";
    public string m_strAssetName = "";
    public string? m_strBundlePath = "";
    public object? m_oAssetObject;
    public Type? m_oType;
    public int m_iFromeCache;
    public string?[]? m_oDependList;
    public int m_lLoadFrameNum;
    public AsyncLoadCallback? fnCBProgress;
    public AsyncLoadCallback? fnCBFail;
    public AsyncLoadCallback? fnCBFinish;
    public bool m_bCanSurvive;
    public bool loadSceneAdditive;
    public string needUnloadSceneName = "";

    bool IPooledRecord.CanSurvive { get => m_bCanSurvive; set => m_bCanSurvive = value; }
    /// <summary>
    /// Has its own storage, reachable only through the interface. Reset does not touch it, so the
    /// pool's bookkeeping outlives a reset.
    /// </summary>
    bool IPooledRecord.InPool { get; set; }

    public AsyncLoadResult()
    {
        // Needed even on a new object: the default m_eError would be 0, which is OK, while Reset
        // makes it Unuse.
        Reset();
        m_bCanSurvive = true;
    }

    /// <summary>
    /// Dropping the asset, type, dependency list and callbacks keeps an idle pooled request from
    /// holding them in memory. m_bCanSurvive is left alone.
    /// </summary>
    public void Reset()
    {
        m_bIsDone = false;
        m_fProgress = 0;
        m_eError = AsyncLoadError.Unuse;
        m_strError = "";
        m_strAssetName = "";
        m_strBundlePath = "";
        m_oDependList = null;
        m_oAssetObject = null;
        m_oType = null;
        m_iFromeCache = 0;
        fnCBProgress = null;
        fnCBFail = null;
        fnCBFinish = null;
    }

    /// <summary>
    /// Copies b into a; a null a does nothing and a null b leaves a reset. The copy is shallow, so
    /// both then share the asset object, the dependency array and the callbacks. They must be two
    /// different requests, because a is cleared before b is read.
    /// </summary>
    public static void CopyFrom(AsyncLoadResult? a, AsyncLoadResult? b)
    {
        if (a == null) return;
        a.Reset();
        if (b == null) return;
        a.m_bIsDone = b.m_bIsDone;
        a.m_fProgress = b.m_fProgress;
        a.m_eError = b.m_eError;
        a.m_strError = b.m_strError;
        a.m_strAssetName = b.m_strAssetName;
        a.m_strBundlePath = b.m_strBundlePath;
        a.m_oAssetObject = b.m_oAssetObject;
        a.m_oType = b.m_oType;
        a.m_oDependList = b.m_oDependList;
        a.fnCBProgress = b.fnCBProgress;
        a.fnCBFail = b.fnCBFail;
        a.fnCBFinish = b.fnCBFinish;
    }

    public void RecordLoadBundle(ResLoadingStatus status) { }

    public void RecordLoadAsset(ResLoadingStatus status) { }

    public static AsyncLoadResult GetNewObject() => s_oPool.Take();

    public static void ReturnToQueue(AsyncLoadResult request)
    {
        // Reset comes first because the request may be taken again as soon as it is back in the
        // pool.
        request.Reset();
        s_oPool.Return(request);
    }
}
