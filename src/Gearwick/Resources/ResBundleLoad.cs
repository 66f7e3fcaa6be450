using System.Collections;
using System.Globalization;
using Gearwick.Engine;

/// <summary>
/// Opens bundle files for the loaders: one loading record per bundle name shares a single open among
/// every load that needs the bundle and counts its holders; while held, the bundle is locked in the
/// bundle cache and does not age.
/// </summary>
public static class ResBundleLoad
{
    public static readonly Dictionary<string, ResBundleLoadingInfo> s_oBundleLoadingDB = new();
    static readonly Exception s_oExceptionForWWW = new("www exception");

    /// <summary>Makes sure the bundle is open or opening and counts the caller as a holder.</summary>
    public static void StartBundleLoadingCoroutine(string bundleName, AsyncLoadResult request)
    {
        if (s_oBundleLoadingDB.TryGetValue(bundleName, out var record))
        {
            record.m_isSync = request.m_isSync;
            if (record.m_eStatus == ResLoadingStatus.E_LOADING
                || (record.m_eStatus == ResLoadingStatus.E_FAIL && record.m_iLocker > 0))
            {
                record.m_iLocker++;
                return;
            }
            // A failed open that nobody holds any more is tried again: the file may be there now.
            if (record.m_eStatus != ResLoadingStatus.E_FAIL && ReviveBundle(record)) return;
            record.m_eStatus = ResLoadingStatus.E_LOADING;
            record.m_iLocker = 1;
            BeginOpen(record);
            return;
        }

        record = ResBundleLoadingInfo.GetNewObject();
        s_oBundleLoadingDB[bundleName] = record;
        record.m_strWWWBundlePath = bundleName;
        record.m_isSync = request.m_isSync;
        record.m_iLocker = 0;
        if (ReviveBundle(record)) return;
        record.m_eStatus = ResLoadingStatus.E_LOADING;
        record.m_iLocker = 1;
        BeginOpen(record);
    }

    static void BeginOpen(ResBundleLoadingInfo record)
    {
        var task = ResCoroutine.StartCoroutine(CRLoadBundleImplement(record));
        // A synchronous open has already finished and cleared its handle inside the first step.
        if (record.m_eStatus == ResLoadingStatus.E_LOADING) record.m_oLoadingCoroutine = task;
    }

    /// <summary>When the bundle is cached already: the record holds it at once (one more holder, locked, full life).</summary>
    public static bool ReviveBundle(ResBundleLoadingInfo record)
    {
        if (!ResBundleCache.HasCache(record.m_strWWWBundlePath)) return false;
        record.m_eStatus = ResLoadingStatus.E_OK;
        record.m_iLocker++;
        ResBundleCache.Lock(record.m_strWWWBundlePath);
        ResBundleCache.Revive(record.m_strWWWBundlePath);
        return true;
    }

    public static IEnumerator CRLoadBundleImplement(ResBundleLoadingInfo record)
    {
        string name = record.m_strWWWBundlePath;
        Bundle? bundle = null;
        BundleOpenOperation? request = null;
        string? path = null;
        try
        {
            path = ResUtils.GetRealPath(ResManifest.BUNDLE_DIR + name);
            if (path == null) throw new IOException("no path for bundle " + name);
            if (record.m_isSync) bundle = Bundle.Open(path);
            else
            {
                request = Bundle.OpenAsync(path);
                record.m_abr = request;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError("CRLoadBundle: WWW load exception: " + e.Message);
        }

        if (!record.m_isSync && request == null && path != null && bundle == null)
            EngineLog.LogError("LoadFromFileAsync 失败: " + name);
        if (request != null)
        {
            if (!request.IsDone) yield return request;
            bundle = request.Bundle;
        }

        if (bundle == null)
        {
            record.m_eStatus = ResLoadingStatus.E_FAIL;
            EngineLog.LogError("LoadFromFileAsync 空bundle: " + name);
        }
        else
        {
            ResBundleCache.PutToCache(bundle, name);
            ResBundleCache.Lock(name);
        }
        record.m_oLoadingCoroutine = null;
        record.m_abr = null;

        if (record.m_iLocker <= 0)
        {
            // Every holder left while the file was opening: nobody holds the lock taken above.
            if (record.m_eStatus != ResLoadingStatus.E_FAIL) record.m_eStatus = ResLoadingStatus.E_NONE;
            record.m_iLocker = 0;
            ResBundleCache.ReleaseLock(name);
        }
        else
        {
            record.m_eStatus = bundle == null ? ResLoadingStatus.E_FAIL : ResLoadingStatus.E_OK;
        }
    }

    /// <summary>
    /// A synchronous load that finds the bundle still opening: completes the engine's open now and puts
    /// the bundle into the cache locked at once, so the load can use it in this very call. False when
    /// there is no open in flight or it gave no bundle.
    /// </summary>
    internal static bool ForceOpen(ResBundleLoadingInfo record)
    {
        var request = record.m_abr;
        if (request == null) return false;
        var bundle = request.Bundle;
        if (bundle == null) return false;
        ResBundleCache.PutToCache(bundle, record.m_strWWWBundlePath);
        ResBundleCache.Lock(record.m_strWWWBundlePath);
        record.m_eStatus = ResLoadingStatus.E_OK;
        return true;
    }

    public static void RecycleDB(string bundleName)
    {
        if (!s_oBundleLoadingDB.TryGetValue(bundleName, out var record) || record.m_iLocker > 0) return;
        record.m_iLocker = 0;
        record.m_eStatus = ResLoadingStatus.E_NONE;
        s_oBundleLoadingDB.Remove(bundleName);
        ResBundleLoadingInfo.ReturnToQueue(record);
    }

    public static void ReleaseBundleLockBatch(List<ResBundleLoadingInfo>? records)
    {
        if (records == null) return;
        foreach (var r in records) DoReleaseBundleLock(r);
    }

    public static void ReleaseBundleLock(ResBundleLoadingInfo? record)
    {
        if (record != null) DoReleaseBundleLock(record);
    }

    public static void DoReleaseBundleLock(ResBundleLoadingInfo record)
    {
        record.m_iLocker--;
        if (record.m_iLocker > 0) return;
        record.m_iLocker = 0;
        ResBundleCache.ReleaseLock(record.m_strWWWBundlePath);
        if (record.m_eStatus == ResLoadingStatus.E_OK) record.m_eStatus = ResLoadingStatus.E_NONE;
    }

    public static void StartBundleLoadingSync(string bundleName) { }

    public static void CheckLoadBundleTimeout(int lineNumber, ref long logCount, string assetPath, string depPath, float startTime)
    {
        double used = Time.RealtimeSinceStartupAsDouble - startTime;
        if (used <= 5.0 || logCount > 5) return;
        logCount++;
        string seconds = Math.Round(used, 3, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        EngineLog.LogError($"CheckLoadBundleTimeout: Line[{lineNumber}], path[{assetPath}], dep[{depPath}], tused[{seconds}]");
    }

    internal static void ResetForTests()
    {
        s_oBundleLoadingDB.Clear();
        ResBundleLoadingInfo.s_oPool.Clear();
        _ = s_oExceptionForWWW;
    }
}
