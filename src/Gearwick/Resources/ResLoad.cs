/*
 * Decides for each request whether it is served from the cache, held, queued or started, and
 * delivers its completion. LoadAsset and AsyncLoadLevel are the ways in; the loading itself
 * happens in ResLoaderImp and ResLevelImp, which come back through CallNextFrameFinish or
 * FailRequest. OnFinish then either advances the serial queue or, when a collection is pending,
 * starts CRCollect, which later starts the held requests and the queue again. Without bundles,
 * assets come from fnLoadAssetAtPath or the packaged resources and skip cache, queue and holding.
 */
using System.Collections;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// The single entry for asset and scene requests, unloading, and the deferred collection of unused
/// engine assets. Requests that miss the asset cache while a collection is pending are held and
/// started once it has run.
/// </summary>
public static class ResLoad
{
    /// <summary>
    /// True from the call of UnloadUnusedAssets until the collection has ended, so it covers the
    /// wait before the collection as well as the run.
    /// </summary>
    static bool m_PrepareGC;
    /// <summary>
    /// Keeps a second CRCollect from starting, as OnFinish can be called several times while one is
    /// running.
    /// </summary>
    static bool s_gcRunning;
    /// <summary>
    /// Requests held while m_PrepareGC is set; CRCollect empties both lists.
    /// </summary>
    static readonly List<AsyncLoadResult> m_cacheAssetsReq = new();
    static readonly List<AsyncLoadResult> m_cacheLevelReq = new();
    /// <summary>
    /// Loads by asset path and type. It is consulted only when ResConst.s_isEditor is set.
    /// </summary>
    public static Func<string, Type, EngineObject?>? fnLoadAssetAtPath;
    static readonly DateTime oDT1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool IsCollectionPending => m_PrepareGC;

    /// <summary>
    /// The returned object is the one passed in. It may already be done on return, or be filled in
    /// later by a task.
    /// </summary>
    public static AsyncLoadResult LoadAsset(AsyncLoadResult request)
    {
        if (!ResConst.UseAssetBundle) return LoadAssetWithoutBundles(request);
        // Tested before the pending collection and the queue, so a cached asset is delivered even
        // while other requests are held.
        if (GetCache(request)) return request;
        request.m_iFromeCache = 0;
        // Synchronous requests are held too, so such a request comes back not yet done while a
        // collection is pending.
        if (m_PrepareGC)
        {
            m_cacheAssetsReq.Add(request);
            return request;
        }
        if (!request.m_isParallel && !request.m_isSync && ResLoaderImp.b_working)
        {
            ResLoaderImp.s_LoadQueuer.Enqueue(request);
            return request;
        }
        // The first step runs inside this call and sets b_working, so the next ordinary request of
        // the same frame already goes to the queue.
        ResCoroutine.StartCoroutine(ResLoaderImp.CRLoadAssetImplement(request));
        return request;
    }

    static AsyncLoadResult LoadAssetWithoutBundles(AsyncLoadResult request)
    {
        var type = request.m_oType ?? ResConst.s_oObjectType;
        if (request.m_isSync)
        {
            string path = ResourcePath(request.m_strAssetName);
            object? obj = ResConst.s_isEditor && fnLoadAssetAtPath != null
                ? fnLoadAssetAtPath(request.m_strAssetName, type)
                : PackagedResources.Load(path, ResUtils.MapToBundleType(type));
            // A missing asset is also marked done and goes to the finish path, with AssetNotExist
            // as its error; the caller has to look at m_eError.
            request.m_bIsDone = true;
            request.m_fProgress = 1;
            request.m_oAssetObject = obj;
            request.m_eError = obj == null ? AsyncLoadError.AssetNotExist : AsyncLoadError.OK;
            CallNextFrameFinish(request);
            return request;
        }
        ResCoroutine.StartCoroutine(CRLoadAssetEditor(request));
        return request;
    }

    /// <summary>The packaged-resource path: folder and file name without the type ending.</summary>
    static string ResourcePath(string assetName)
    {
        // Backslashes are unified first so that one search finds the last separator. A name
        // without a folder gives slash -1 and an empty dir, and is returned without a leading
        // slash.
        string normal = assetName.Replace('\\', '/');
        int slash = normal.LastIndexOf('/');
        string dir = slash < 0 ? "" : normal[..slash];
        string file = AssetExtensions.ObjectName(normal);
        return dir.Length == 0 ? file : dir + "/" + file;
    }

    public static IEnumerator CRLoadAssetEditor(AsyncLoadResult request)
    {
        ResCallBack.CallProgress(request, request.m_strAssetName);
        var list = new List<object?>();
        var type = request.m_oType ?? ResConst.s_oObjectType;
        var load = MyResourcesLoad(type, request.m_strAssetName, list, useEditorAPI: true);
        while (load.MoveNext()) yield return load.Current;
        // MyResourcesLoad adds only objects that are not null, so an empty list is its sign of
        // failure.
        if (list.Count == 0)
        {
            FailRequest(request, AsyncLoadError.EditorLoadFailed, "editor asset load failed", true);
            yield break;
        }
        request.m_oAssetObject = list[0];
        request.m_bIsDone = true;
        request.m_fProgress = 1;
        request.m_eError = AsyncLoadError.OK;
        CallNextFrameFinish(request);
    }

    /// <summary>
    /// The result goes into the caller's list because an iterator can have neither a return value
    /// of its own nor an out parameter. The list ends up with one object, or empty after an error
    /// was logged.
    /// </summary>
    public static IEnumerator MyResourcesLoad(Type type, string assetName, List<object?> list, bool useEditorAPI = false)
    {
        list.Clear();
        string path = ResourcePath(assetName);
        // Makes sure that the load does not complete within the call that started it.
        yield return WaitEndOfFrame.Instance;
        if (useEditorAPI)
        {
            if (ResConst.s_isEditor && fnLoadAssetAtPath != null)
            {
                var obj = fnLoadAssetAtPath(assetName, type);
                if (obj == null) EngineLog.LogError($"MyResourcesLoad failed, asset[{assetName}], ex[return null]");
                else list.Add(obj);
            }
            else EngineLog.LogError($"MyResourcesLoad failed, asset[{assetName}], ex[Async return null]");
            yield break;
        }
        // Declared outside the try because C# allows no yield return in a try block that has a
        // catch; the waiting has to follow after it.
        AssetLoadOperation? op = null;
        try
        {
            op = PackagedResources.LoadAsync(path, ResUtils.MapToBundleType(type));
        }
        catch (Exception e)
        {
            EngineLog.LogError($"MyResourcesLoad failed, asset[{assetName}], ex[{e.Message}]");
        }
        if (op == null) yield break;
        while (!op.IsDone) yield return null;
        if (op.Asset == null) EngineLog.LogError($"MyResourcesLoad failed, asset[{assetName}], ex[return null]");
        else list.Add(op.Asset);
    }

    /// <summary>Serves the request from the asset cache; false when the path is not cached.</summary>
    public static bool GetCache(AsyncLoadResult request)
    {
        // Cache keys are lower case. The request keeps its own spelling here, unlike in
        // CRLoadAssetImplement.
        string key = request.m_strAssetName.ToLowerInvariant();
        if (ResAssetCache.GetFromCache(out var obj, key) != 1) return false;
        var type = request.m_oType ?? ResConst.s_oObjectType;
        request.m_iFromeCache = 1;
        request.m_oAssetObject = obj;
        request.m_bIsDone = true;
        request.m_fProgress = 1;
        request.m_eError = AsyncLoadError.OK;
        // The cache holds one shared object per path, and conversions change only what this
        // request receives. A template gives the wanted component, a texture wanted as a sprite
        // gives a new sprite over its full area (256 by 128 gives the rectangle 0, 0, 256, 128),
        // and a sprite wanted as a texture gives its texture.
        if (ResUtils.IsTemplate(obj) && type != ResConst.s_oTemplateType)
            request.m_oAssetObject = ResUtils.MapBundleObject(obj, null, type);
        else if (obj!.GetType() == typeof(Texture2D) && type == ResConst.s_oSpriteType)
        {
            var texture = (Texture2D)obj;
            request.m_oAssetObject = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);
        }
        else if (obj.GetType() == typeof(Sprite) && type == ResConst.s_oTexture2DType)
            request.m_oAssetObject = ((Sprite)obj).Texture;
        ResCallBack.CallProgress(request, request.m_strAssetName);
        CallNextFrameFinish(request);
        return true;
    }

    /// <summary>
    /// Scenes do not use the serial queue: they start at once unless a collection is pending, and
    /// then only on the bundle route.
    /// </summary>
    public static AsyncLoadResult AsyncLoadLevel(AsyncLoadResult request)
    {
        if (!ResConst.UseAssetBundle) ResCoroutine.StartCoroutine(ResLevelImp.CRLoadLevelEditor(request));
        else if (m_PrepareGC) m_cacheLevelReq.Add(request);
        else ResCoroutine.StartCoroutine(ResLevelImp.CRLoadLevel(request));
        return request;
    }

    /// <summary>
    /// Asks for a collection of unused engine assets. It runs after the next delivered completion or
    /// failure; with no load running it starts on the next frame, so held requests never wait for ever.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        // Further calls while one is pending are covered by the same collection.
        if (m_PrepareGC) return;
        m_PrepareGC = true;
        // A running load will reach OnFinish, which starts the collection. With none running
        // nothing would, so a task is started for it.
        if (!ResLoaderImp.b_working) ResCoroutine.StartCoroutine(CRStartIdleCollection());
    }

    static IEnumerator CRStartIdleCollection()
    {
        yield return null;
        // Tested again after the frame, because a completion in between may have started the
        // collection or even ended it.
        if (m_PrepareGC && !s_gcRunning) ResCoroutine.StartCoroutine(CRCollect());
    }

    /// <summary>
    /// While a collection is pending the serial queue stands still; CRCollect moves it on at its
    /// end.
    /// </summary>
    public static void OnFinish()
    {
        if (m_PrepareGC)
        {
            if (!s_gcRunning) ResCoroutine.StartCoroutine(CRCollect());
            return;
        }
        ResLoaderImp.OnFinish();
    }

    static IEnumerator CRCollect()
    {
        s_gcRunning = true;
        var op = PackagedResources.UnloadUnusedAssets();
        while (!op.IsDone) yield return null;
        // Both flags are cleared before any held request starts. A request that completed at once
        // would otherwise reach OnFinish with the flag still set and cause another collection.
        m_PrepareGC = false;
        s_gcRunning = false;
        // Copied and cleared first, since starting a task runs its first step here, and a callback
        // in it may add to the list. Changing the list during the loop would throw.
        var assets = m_cacheAssetsReq.ToArray();
        m_cacheAssetsReq.Clear();
        foreach (var r in assets) ResCoroutine.StartCoroutine(ResLoaderImp.CRLoadAssetImplement(r));
        var levels = m_cacheLevelReq.ToArray();
        m_cacheLevelReq.Clear();
        foreach (var r in levels) ResCoroutine.StartCoroutine(ResLevelImp.CRLoadLevel(r));
        ResLoaderImp.OnFinish();
    }

    public static void UnloadAsset(string path, bool unloadAllLoadedObjects)
    {
        if (!ResConst.UseAssetBundle || path == null) return;
        // Lower-cased to match the keys that GetCache looks up.
        ResAssetCache.RemoveCache(path.ToLowerInvariant(), unloadAllLoadedObjects);
    }

    public static void UnloadBundle(string path, bool unloadAllLoadedObjects)
    {
        if (!ResConst.UseAssetBundle || path == null) return;
        string lower = path.ToLowerInvariant();
        ResBundleCache.RemoveCache(lower, unloadAllLoadedObjects, lower);
    }

    public static void ClearBundleTemporarys()
    {
        if (!ResConst.UseAssetBundle) return;
        ResBundleCache.ClearTemporarys();
    }

    /// <summary>
    /// Completion of a successful request. A synchronous request made in this frame gets its finish
    /// callback in the next frame. Without a finish callback the request stays with its caller (who
    /// reads the result) and the loader moves on at once.
    /// </summary>
    public static void CallNextFrameFinish(AsyncLoadResult request)
    {
        if (request.fnCBFinish == null)
        {
            OnFinish();
            return;
        }
        // A request made in frame 120 and served in frame 120 gets its callback in frame 121, so
        // the caller has the returned request in hand first. One that ends in frame 135 gets it at
        // once.
        if (Time.FrameCount == request.m_lLoadFrameNum) ResCoroutine.StartCoroutine(CRFinishNextFrame(request));
        else ResCallBack.CallFinish(request, request.m_strAssetName);
    }

    static IEnumerator CRFinishNextFrame(AsyncLoadResult request)
    {
        // StartCoroutine runs this step immediately, so the frame is still the one of the request
        // and the task waits here once.
        if (Time.FrameCount == request.m_lLoadFrameNum) yield return null;
        ResCallBack.CallFinish(request, request.m_strAssetName);
    }

    /// <summary>
    /// All fields are set before the callback so that it sees the final state. Unlike a finish, a
    /// failure is not put off to the next frame: the callback may run inside the call that made the
    /// request.
    /// </summary>
    public static void FailRequest(AsyncLoadResult request, AsyncLoadError error, string text, bool logError = true)
    {
        request.m_eError = error;
        request.m_strError = text;
        request.m_bIsDone = true;
        request.m_oAssetObject = null;
        string name = request.m_strAssetName;
        ResCallBack.CallFail(request, name);
        // The request carries the failure to the script; the host's stack would say nothing more.
        if (logError) EngineLog.LogErrorWithoutTrace($"AsyncLoadAsset failed, asset[{name}], ex[{text}]");
    }

    /// <summary>
    /// Clears the state only; tasks already started on the host are not stopped.
    /// </summary>
    internal static void ResetForTests()
    {
        m_PrepareGC = false;
        s_gcRunning = false;
        m_cacheAssetsReq.Clear();
        m_cacheLevelReq.Clear();
        fnLoadAssetAtPath = null;
        _ = oDT1970;
    }
}
