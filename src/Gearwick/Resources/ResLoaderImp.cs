/*
 * CRLoadAssetImplement looks up the record of the asset's path and either answers from it, waits
 * for the load in flight, or runs Load itself. Load opens the bundles, reads the asset, caches it
 * and sets the record's status, which is what waiting requests watch. The record lock and the
 * bundle locks taken on the way are given back before success is delivered. OnFinish, reached
 * through ResLoad, then takes the next request from the serial queue.
 */
using System.Collections;
using Gearwick.Engine;

/// <summary>
/// Loads one asset from its bundles for one request. Overlapping loads of one path share a load;
/// ordinary asynchronous requests run one at a time through the serial queue, parallel and
/// synchronous ones start at once.
/// </summary>
public static class ResLoaderImp
{
    /// <summary>
    /// Keyed by lower-cased asset path; requests share a load by finding the same record here.
    /// </summary>
    public static readonly Dictionary<string, ResAssetLoadingInfo> s_oAssetLoadingDB = new();
    public static readonly Queue<AsyncLoadResult> s_LoadQueuer = new();
    /// <summary>
    /// Read by ResLoad.LoadAsset to choose between queuing and starting. It is set by each load
    /// that starts, parallel and synchronous ones included.
    /// </summary>
    public static bool b_working;

    /// <summary>Advances the serial queue: requests the cache serves are completed in turn, the first that needs a load starts.</summary>
    public static void OnFinish()
    {
        while (true)
        {
            if (s_LoadQueuer.Count == 0)
            {
                b_working = false;
                return;
            }
            var next = s_LoadQueuer.Dequeue();
            // The load that has just ended may have cached this very path, so the cache is asked
            // again before a task is started.
            if (ResLoad.GetCache(next)) continue;
            ResCoroutine.StartCoroutine(CRLoadAssetImplement(next));
            return;
        }
    }

    public static void FailRequest(AsyncLoadResult request, AsyncLoadError error, string text, bool logError = true) =>
        ResLoad.FailRequest(request, error, text, logError);

    static void Progress(AsyncLoadResult request, float value)
    {
        request.m_fProgress = Math.Clamp(value, 0f, 1f);
        ResCallBack.CallProgress(request, request.m_strAssetName);
    }

    /// <summary>Gives a request the result of a finished load of the same path.</summary>
    static void ServeFromRecord(AsyncLoadResult request, ResAssetLoadingInfo record)
    {
        // Leaves the finish callback to the caller, who may first have a lock to release.
        request.m_iFromeCache = 1;
        request.m_fProgress = 1;
        request.m_oAssetObject = record.m_oAssetObj;
        ResCallBack.CallProgress(request, request.m_strAssetName);
        MapForRequest(request);
        request.m_bIsDone = true;
        request.m_eError = AsyncLoadError.OK;
    }

    /// <summary>A template asked for as one of its components gives that component.</summary>
    static void MapForRequest(AsyncLoadResult request)
    {
        // Only the request's reference changes; the record and the cache keep the template itself,
        // so other requests can ask for other components.
        var type = request.m_oType ?? ResConst.s_oObjectType;
        if (ResUtils.IsTemplate(request.m_oAssetObject) && type != ResConst.s_oTemplateType)
            request.m_oAssetObject = ResUtils.MapBundleObject(request.m_oAssetObject, null, type);
    }

    public static IEnumerator CRLoadAssetImplement(AsyncLoadResult request)
    {
        // Set before the first yield, so it already holds when StartCoroutine returns.
        b_working = true;
        request.m_iFromeCache = 0;
        // Changes the request itself, so callbacks and log lines from here on show the lower-case
        // name.
        request.m_strAssetName = request.m_strAssetName.ToLowerInvariant();
        string path = request.m_strAssetName;
        bool logError = ResConst.s_bEnableNotFindErrorLog;

        if (!s_oAssetLoadingDB.TryGetValue(path, out var record))
        {
            record = new ResAssetLoadingInfo { m_strAssetPath = path };
            s_oAssetLoadingDB[path] = record;
        }

        // A new record, or one set back to E_NONE by a failed read, matches no case and goes on to
        // Load.
        switch (record.m_eStatus)
        {
            // This class sets E_FAIL only when the path has no bundle, so later requests for it
            // fail without trying.
            case ResLoadingStatus.E_FAIL:
                if (request.m_strBundlePath == null && logError) LoadFailureCauses.NoBundle(path);
                FailRequest(request, AsyncLoadError.LoadThisAssetFailed, nameof(AsyncLoadError.LoadThisAssetFailed), logError);
                yield break;
            case ResLoadingStatus.E_OK:
                ServeFromRecord(request, record);
                ResLoad.CallNextFrameFinish(request);
                yield break;
            case ResLoadingStatus.E_LOADING:
                // Counts this waiter beside the loader's own 1: with two waiters the count is 3. A
                // waiter gives its share back once it has an outcome.
                record.m_iLocker++;
                while (record.m_eStatus == ResLoadingStatus.E_LOADING) yield return null;
                if (record.m_eStatus == ResLoadingStatus.E_OK)
                {
                    // The object is taken from the record before the lock is released, while the
                    // record is still held.
                    ServeFromRecord(request, record);
                    ResAssetLoadingInfo.ReleaseLock(record);
                    ResLoad.CallNextFrameFinish(request);
                    yield break;
                }
                if (record.m_eStatus == ResLoadingStatus.E_FAIL)
                {
                    ResAssetLoadingInfo.ReleaseLock(record);
                    FailRequest(request, AsyncLoadError.LoadThisAssetFailed, nameof(AsyncLoadError.LoadThisAssetFailed), logError);
                    yield break;
                }
                // The load we joined let its result go already: load again ourselves.
                break;
        }

        // Load marks the record as loading in its first step, within this one. When several
        // waiters find a dropped result, the first to wake loads again and the others see
        // E_LOADING and keep waiting.
        var load = Load(request, record, logError);
        while (load.MoveNext()) yield return load.Current;
    }

    static IEnumerator Load(AsyncLoadResult request, ResAssetLoadingInfo record, bool logError)
    {
        string path = request.m_strAssetName;
        // The loader's own lock, given back on the exits that follow the bundle work.
        record.m_iLocker = 1;
        record.m_oAssetObj = null;
        record.m_eStatus = ResLoadingStatus.E_LOADING;
        record.m_iError = 0;
        record.m_strError = "";

        float total = 0.1f;
        Progress(request, 0);

        // Tested before any bundle is started or a parameter record is taken, so this exit has
        // nothing to give back.
        if (request.m_strBundlePath == null)
        {
            // The manifest is fixed for the process: this path can never load.
            record.m_eStatus = ResLoadingStatus.E_FAIL;
            if (logError) LoadFailureCauses.NoBundle(path);
            FailRequest(request, AsyncLoadError.LoadThisAssetFailed, "bundleMapUnFound", logError);
            yield break;
        }

        var param = ResLoadAssetParam.GetNewObject();
        try
        {
            var started = param.oListStartedBundleTask;
            // The asset's own bundle has to be in this list as well: it is only recognised below
            // by comparing paths.
            if (request.m_oDependList != null)
                foreach (var name in request.m_oDependList)
                {
                    if (string.IsNullOrEmpty(name)) continue;
                    ResBundleLoad.StartBundleLoadingCoroutine(name, request);
                    started.Add(ResBundleLoad.s_oBundleLoadingDB[name]);
                }
            // One share per bundle and one for the asset. With three bundles the total is 4: the
            // bundles report 0, 0.25 and 0.5, the asset 0.75, and the end 1. As total is a float,
            // the divisions keep their fraction.
            total = started.Count + 1;

            for (int i = 0; i < started.Count; i++)
            {
                var bundleRecord = started[i];
                Progress(request, i / total);
                while (bundleRecord.m_eStatus == ResLoadingStatus.E_LOADING)
                {
                    // A synchronous request must not yield here, so it leaves the loop after one
                    // attempt, whatever the status is then.
                    if (request.m_isSync)
                    {
                        // No frame to wait for: finish an open in flight now, or give up on this bundle.
                        ResBundleLoad.ForceOpen(bundleRecord);
                        break;
                    }
                    yield return null;
                }
                // After the loop the status can still be E_LOADING only through the synchronous
                // break; in every other case the reference is dropped.
                bundleRecord.m_abr = bundleRecord.m_eStatus == ResLoadingStatus.E_LOADING ? bundleRecord.m_abr : null;
                if (!ResBundleCache.HasCache(bundleRecord.m_strWWWBundlePath))
                {
                    EngineLog.LogError($"LoadDepBundle failed: asset[{path}], bundle[{bundleRecord.m_strWWWBundlePath}], status[{bundleRecord.m_eStatus}]");
                    // A missing dependency is logged and does not end the load, unlike in
                    // ResLevelImp. If the missing one is the asset's own bundle, nothing is listed
                    // for reading and the check after the loops fails the request.
                    continue;
                }
                if (bundleRecord.m_strWWWBundlePath == request.m_strBundlePath)
                {
                    param.oListAssets.Add(path);
                    param.oDictAssetMapToLoadings[path] = bundleRecord;
                }
            }

            var type = request.m_oType ?? ResConst.s_oObjectType;
            for (int k = 0; k < param.oListAssets.Count; k++)
            {
                string assetPath = param.oListAssets[k];
                // A slot is added to each list for every asset, even one that needs no read, so
                // that index k means the same asset in all of them.
                param.oListWaitingLoad.Add(null);
                param.oListCRLoadAssetFromAB.Add(null);
                param.oListWaitCR.Add(0);
                Progress(request, (k + started.Count) / total);
                // Another load may have cached the asset while the bundles were opening. Its wait
                // mark stays 0 and the next loop skips it.
                if (ResAssetCache.GetFromCache(out var cached, assetPath) == 1)
                {
                    param.oDictAllLoadAsset[assetPath] = cached;
                    continue;
                }
                var bundleRecord = param.oDictAssetMapToLoadings[assetPath];
                // Both ways put the result into slot k of oListWaitingLoad: the synchronous one
                // during the call, the other when its task ends.
                if (request.m_isSync) ResAssetLoad.LoadAssetSyncFromBundle(bundleRecord, assetPath, type, param.oListWaitingLoad, k);
                else param.oListCRLoadAssetFromAB[k] = ResCoroutine.StartCoroutine(
                    ResAssetLoad.CRLoadAssetAsyncFromBundle(bundleRecord, assetPath, type, param.oListWaitingLoad, k));
                param.oListWaitCR[k] = 1;
            }

            for (int k = 0; k < param.oListAssets.Count; k++)
            {
                if (param.oListWaitCR[k] != 1) continue;
                var read = param.oListCRLoadAssetFromAB[k];
                // A synchronous read has no handle, and a finished one needs no waiting, so
                // neither costs a frame.
                if (read != null && !read.IsDone) yield return read;
                string assetPath = param.oListAssets[k];
                var obj = param.oListWaitingLoad[k];
                if (obj == null)
                {
                    // An asset of another type is the script's mistake: say so without the host's stack.
                    if (LoadFailureCauses.WrongType(assetPath, param.oDictAssetMapToLoadings[assetPath].m_strWWWBundlePath, type))
                        EngineLog.LogErrorWithoutTrace($"没有找到Asset，{assetPath}有问题！！！！");
                    else EngineLog.LogError($"没有找到Asset，{assetPath}有问题！！！！");
                    // The bundle may be replaced or reopened later: this failure is not kept for the path.
                    record.m_eStatus = ResLoadingStatus.E_NONE;
                    // The status was set back before the failure is delivered, so a fail callback
                    // that asks for the same path again starts a new load instead of waiting on
                    // this one.
                    ResBundleLoad.ReleaseBundleLockBatch(started);
                    FailRequest(request, AsyncLoadError.LoadDepAssetFailed, nameof(AsyncLoadError.LoadDepAssetFailed), logError);
                    ResAssetLoadingInfo.ReleaseLock(record);
                    yield break;
                }
                // The path may have been cached during the read. The cached object then wins, so
                // that later users of the path share one object.
                bool isCached = ResAssetCache.GetFromCache(out var cached, assetPath) == 1;
                if (!isCached)
                {
                    param.oListPendingAddToCacheName.Add(assetPath);
                    param.oListPendingAddToCacheObj.Add(obj);
                }
                param.oDictAllLoadAsset[assetPath] = isCached ? cached : obj;
            }

            request.m_oAssetObject = null;
            // Reached with nothing found when the asset's own bundle was not in the dependency
            // list or did not open.
            if (!param.oDictAllLoadAsset.TryGetValue(path, out var found) || found == null)
            {
                // Set to E_NONE and not E_FAIL, so a later request for the path may try again.
                record.m_eStatus = ResLoadingStatus.E_NONE;
                ResBundleLoad.ReleaseBundleLockBatch(started);
                FailRequest(request, AsyncLoadError.LoadThisAssetFailed, nameof(AsyncLoadError.LoadThisAssetFailed), logError);
                ResAssetLoadingInfo.ReleaseLock(record);
                yield break;
            }
            request.m_oAssetObject = found;
            // Kept before MapForRequest replaces the request's object by a component.
            var raw = found;
            MapForRequest(request);

            // Done before the finish is delivered, so a request made from the callback finds the
            // asset in the cache.
            for (int i = 0; i < param.oListPendingAddToCacheName.Count; i++)
                ResAssetCache.PutToCache(param.oListPendingAddToCacheObj[i], param.oListPendingAddToCacheName[i]);

            // Requests that joined this load map the shared result for their own type.
            record.m_eStatus = ResLoadingStatus.E_OK;
            // Status and object are set with no yield between them, so a waiter that sees E_OK
            // also finds the object.
            record.m_oAssetObj = raw;
            ResAssetLoadingInfo.ReleaseLock(record);
            ResBundleLoad.ReleaseBundleLockBatch(started);

            request.m_fProgress = 1;
            ResCallBack.CallProgress(request, request.m_strAssetName);
            request.m_bIsDone = true;
            request.m_eError = AsyncLoadError.OK;
            // Cleared before the completion is delivered, so an uncached request made from the
            // finish callback starts directly and is not queued.
            b_working = false;
            ResLoad.CallNextFrameFinish(request);
        }
        finally
        {
            // Runs on each exit from the try block. The list of started bundles belongs to this
            // record and is emptied here, so the bundle locks have to be released earlier.
            param.Release();
        }
    }

    internal static void ResetForTests()
    {
        // Running loads are not stopped; they keep the records they hold, which new requests no
        // longer find.
        s_oAssetLoadingDB.Clear();
        s_LoadQueuer.Clear();
        b_working = false;
        ResLoadAssetParam.s_oPool.Clear();
    }
}
