/*
 * Takes a scene request through to ResLoad.FailRequest or ResLoad.CallNextFrameFinish as a
 * frame-stepped task. CRLoadLevel is the bundle route: it waits for the bundle opens it started,
 * adds references, steps LoadScene, then gives back first the loading locks and then the
 * references. CRLoadLevelEditor is the route without bundles and shares LoadScene. LoadScene does
 * not complete the request itself; it signals failure by setting NotLevel on the request, and both
 * callers test for that once it has ended.
 */
using System.Collections;
using Gearwick.Engine;

/// <summary>
/// Loads a scene whose content lives in bundles: opens the scene's bundle and its dependencies, holds a
/// reference on each while the engine loads the scene, optionally unloads another scene first.
/// </summary>
public static class ResLevelImp
{
    public enum RefOp { Add = 1, Cut = 2 }

    public const string SceneFolder = "assets/scenes/";
    public const string SceneExtension = ".scene.json";

    /// <summary>
    /// Lower-cases only the scene name, since the folder and ending already are: "Arena" gives
    /// "assets/scenes/arena.scene.json".
    /// </summary>
    public static string GetScenePath(string sceneName) => SceneFolder + sceneName.ToLowerInvariant() + SceneExtension;

    /// <summary>
    /// Adds or cuts one reference on each cached dependency, with bundleName as the owner. An Add
    /// must be matched by a Cut under the same name, or the entries keep a reference no one will
    /// remove.
    /// </summary>
    public static void MapToBundle(string? bundleName, RefOp op)
    {
        if (string.IsNullOrEmpty(bundleName)) return;
        foreach (var name in ResManifest.GetDeps(bundleName))
        {
            var entry = ResBundleCache.GetBundleAssetFromCache(name);
            // Entries that are not cached, white or temporary are passed over for both operations,
            // so they take no part in this counting.
            if (entry == null || entry.IsWhite || entry.IsTemporary) continue;
            if (op == RefOp.Add) entry.AddRef(bundleName);
            else entry.CutRef(bundleName);
        }
    }

    static void Progress(AsyncLoadResult request, float value)
    {
        request.m_fProgress = Math.Clamp(value, 0f, 1f);
        ResCallBack.CallProgress(request, request.m_strAssetName);
    }

    /// <summary>
    /// Each started bundle carries a loading lock, so every way out of this task has to pass
    /// through ReleaseBundleLockBatch.
    /// </summary>
    public static IEnumerator CRLoadLevel(AsyncLoadResult request)
    {
        bool logError = ResConst.s_bEnableNotFindErrorLog;
        string? bundle = ResManifest.GetBundlePath(GetScenePath(request.m_strAssetName));
        var started = new List<ResBundleLoadingInfo>();
        foreach (var name in ResManifest.GetDeps(bundle))
        {
            if (string.IsNullOrEmpty(name)) continue;
            // The start call must leave a record in s_oBundleLoadingDB, because the next line
            // reads it by indexer, which throws when the name is missing.
            ResBundleLoad.StartBundleLoadingCoroutine(name, request);
            started.Add(ResBundleLoad.s_oBundleLoadingDB[name]);
        }
        int total = started.Count;
        for (int i = 0; i < started.Count; i++)
        {
            var record = started[i];
            // Counts the bundles already finished: with four of them the values are 0, 0.25, 0.5
            // and 0.75.
            Progress(request, (float)i / total);
            while (record.m_eStatus == ResLoadingStatus.E_LOADING) yield return null;
            // Success is judged by the bundle being in the cache and not by the record's status,
            // which is only logged.
            if (!ResBundleCache.HasCache(record.m_strWWWBundlePath))
            {
                EngineLog.LogError($"LoadDepBundle failed: asset[{request.m_strAssetName}], bundle[{record.m_strWWWBundlePath}], status[{record.m_eStatus}]]");
                // Covers the whole list, including bundles after this one that have not been
                // waited for yet.
                ResBundleLoad.ReleaseBundleLockBatch(started);
                ResLoad.FailRequest(request, AsyncLoadError.LoadDepABFailed, nameof(AsyncLoadError.LoadDepABFailed), logError);
                yield break;
            }
        }

        // Taken while the loading locks are still held, so there is no gap in which the bundles
        // are held by neither.
        MapToBundle(bundle, RefOp.Add);
        string sceneName = AssetExtensions.ObjectName(request.m_strAssetName.Replace('\\', '/'));

        // The inner steps are driven by hand inside this task, so the code below runs in the same
        // step in which LoadScene ends.
        var steps = LoadScene(request, sceneName, request.needUnloadSceneName, request.loadSceneAdditive);
        while (steps.MoveNext()) yield return steps.Current;

        ResBundleLoad.ReleaseBundleLockBatch(started);
        if (request.m_eError == AsyncLoadError.NotLevel)
        {
            MapToBundle(bundle, RefOp.Cut);
            string text = request.m_strError;
            ResLoad.FailRequest(request, AsyncLoadError.NotLevel, text, logError);
            yield break;
        }
        // No yield lies between here and the end, so the request is marked done and the references
        // are cut before a finish callback can run.
        Progress(request, 1);
        request.m_bIsDone = true;
        request.m_eError = AsyncLoadError.OK;
        MapToBundle(bundle, RefOp.Cut);
        ResLoad.CallNextFrameFinish(request);
    }

    /// <summary>
    /// Unloads a scene when asked, then loads one, delivering the engine's progress. A scene to unload
    /// that is not loaded, or a scene that does not exist or does not build, marks the request with
    /// <see cref="AsyncLoadError.NotLevel"/> and the reason in its error text.
    /// </summary>
    internal static IEnumerator LoadScene(AsyncLoadResult request, string sceneName, string? unloadName, bool additive)
    {
        if (!string.IsNullOrEmpty(unloadName))
        {
            var unload = SceneManager.UnloadSceneAsync(unloadName);
            // A null operation means there is nothing to unload. The task stops here, so the new
            // scene is not loaded either.
            if (unload == null)
            {
                Mark(request, "scene to unload is not loaded: " + unloadName);
                yield break;
            }
            while (!unload.IsDone) yield return null;
        }
        var op = SceneManager.LoadSceneAsync(sceneName, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        if (op == null)
        {
            Mark(request, "unknown scene: " + sceneName);
            yield break;
        }
        while (!op.IsDone)
        {
            // The engine's figure replaces the bundle progress and is not added to it, so the
            // value can fall back when the scene load begins.
            request.m_fProgress = op.Progress;
            ResCallBack.CallProgress(request, request.m_strAssetName);
            yield return null;
        }
        // Failed is read only after IsDone; an operation that was accepted can still end without a
        // scene.
        if (op.Failed) Mark(request, "scene could not be built: " + sceneName);
    }

    /// <summary>
    /// Only records the reason. The caller delivers the failure, after it has released what it
    /// holds.
    /// </summary>
    static void Mark(AsyncLoadResult request, string text)
    {
        request.m_eError = AsyncLoadError.NotLevel;
        request.m_strError = text;
    }

    /// <summary>The scene task without bundles: the scene is loaded by its name from the built-in scenes.</summary>
    public static IEnumerator CRLoadLevelEditor(AsyncLoadResult request)
    {
        request.m_oAssetObject = null;
        if (!string.IsNullOrEmpty(request.needUnloadSceneName)) EngineLog.LogError(request.needUnloadSceneName);
        // The name is cut from the full lower-cased scene path, so the built-in scene is looked up
        // in lower case.
        string sceneName = AssetExtensions.ObjectName(GetScenePath(request.m_strAssetName));
        var steps = LoadScene(request, sceneName, request.needUnloadSceneName, request.loadSceneAdditive);
        while (steps.MoveNext()) yield return steps.Current;
        if (request.m_eError == AsyncLoadError.NotLevel)
        {
            ResLoad.FailRequest(request, AsyncLoadError.NotLevel, request.m_strError, ResConst.s_bEnableNotFindErrorLog);
            yield break;
        }
        request.m_bIsDone = true;
        request.m_fProgress = 1;
        request.m_eError = AsyncLoadError.OK;
        ResLoad.CallNextFrameFinish(request);
    }
}
