/*
 * Tests the loading records behind bundle opens, and how the manager behaves when no bundle world
 * has been started. The first class starts loads and releases locks directly and reads the shared
 * record: m_iLocker counts its holders, and the last release returns the status to E_NONE and
 * unlocks the cached bundle. The second class never calls Start and points PackagedResources at a
 * folder of plain files. Both change static state, so they share the CoreGlobalState collection.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class BundleLoadingTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly ResManager _manager;

    public BundleLoadingTests()
    {
        _w.Bundle("ui.ab", Array.Empty<string>(),
            ("a.txt", AssetTypeTag.Text, ResourceWorld.Text("a")),
            ("b.txt", AssetTypeTag.Text, ResourceWorld.Text("b")));
        _w.Start();
        // One test asks for a level, so the manager's object is marked to survive a scene load.
        _manager = new SceneObject("Managers") { SurvivesSceneLoad = true }.AddComponent<ResManager>();
    }

    public void Dispose() => _w.Dispose();

    static AsyncLoadResult AsyncRequest() => new() { m_isSync = false };

    [Fact]
    public void TwoLoadsOfOneBundleShareOneOpenAndACachedBundleIsHeldOnce()
    {
        ResBundleLoad.StartBundleLoadingCoroutine("ui.ab", AsyncRequest());
        ResBundleLoad.StartBundleLoadingCoroutine("ui.ab", AsyncRequest());
        var record = ResBundleLoad.s_oBundleLoadingDB["ui.ab"];
        // A fast worker may have finished the open inside the first load's first step; the second then
        // holds the cached bundle. Either way one record counts both holders.
        Assert.Equal(2, record.m_iLocker);
        Assert.Contains(record.m_eStatus, new[] { ResLoadingStatus.E_LOADING, ResLoadingStatus.E_OK });
        Assert.True(_w.FramesUntil(() => record.m_eStatus != ResLoadingStatus.E_LOADING));
        Assert.Equal(ResLoadingStatus.E_OK, record.m_eStatus);
        Assert.True(ResBundleCache.GetBundleAssetFromCache("ui.ab")!.IsLock);
        // Two holders need two releases; the bundle must not be unlocked while one of them is
        // still using it.
        ResBundleLoad.DoReleaseBundleLock(record);
        ResBundleLoad.DoReleaseBundleLock(record);
        Assert.Equal((0, ResLoadingStatus.E_NONE), (record.m_iLocker, record.m_eStatus));
        Assert.False(ResBundleCache.GetBundleAssetFromCache("ui.ab")!.IsLock);

        // Cached with no loading record: a new record holds it once.
        ResBundleLoad.RecycleDB("ui.ab");
        ResBundleLoad.StartBundleLoadingCoroutine("ui.ab", AsyncRequest());
        record = ResBundleLoad.s_oBundleLoadingDB["ui.ab"];
        Assert.Equal((1, ResLoadingStatus.E_OK), (record.m_iLocker, record.m_eStatus));
        ResBundleLoad.DoReleaseBundleLock(record);
        Assert.False(ResBundleCache.GetBundleAssetFromCache("ui.ab")!.IsLock);
    }

    [Fact]
    public void AnOpenWhoseHoldersAllLeftLeavesTheBundleUnlocked()
    {
        ResBundleLoad.StartBundleLoadingCoroutine("ui.ab", AsyncRequest());
        var record = ResBundleLoad.s_oBundleLoadingDB["ui.ab"];
        // The only holder leaves right after the start. The open still runs to its end and caches
        // the bundle, but must not lock it for a holder that is gone.
        ResBundleLoad.DoReleaseBundleLock(record);
        // Waits for the coroutine to end rather than for a status, because the release also
        // changes the status.
        Assert.True(_w.FramesUntil(() => record.m_oLoadingCoroutine == null));
        var entry = ResBundleCache.GetBundleAssetFromCache("ui.ab")!;
        Assert.False(entry.IsLock);
        Assert.Equal((0, ResLoadingStatus.E_NONE), (record.m_iLocker, record.m_eStatus));
    }

    [Fact]
    public void ASyncRequestOnAnOpenThatIsNotInFlightFailsInsteadOfHanging()
    {
        // A record built by hand that claims to be loading but has no open behind it, so nothing
        // would ever complete it. A sync request that waited for it would never return.
        var stuck = ResBundleLoadingInfo.GetNewObject();
        stuck.m_strWWWBundlePath = "ui.ab";
        stuck.m_eStatus = ResLoadingStatus.E_LOADING;
        stuck.m_iLocker = 1;
        ResBundleLoad.s_oBundleLoadingDB["ui.ab"] = stuck;
        (AsyncLoadError, string)? failure = null;
        var request = _manager.SyncLoadAsset("assets/ui/a.txt", typeof(TextAsset), null, (r, _) => failure = (r.m_eError, r.m_strError));
        // Checked without stepping a frame: unlike a finish callback, this failure callback has
        // run before SyncLoadAsset returns.
        Assert.Equal((AsyncLoadError.LoadThisAssetFailed, "LoadThisAssetFailed"), failure);
        Assert.Contains(_w.Errors, e => e.StartsWith("LoadDepBundle failed: asset[assets/ui/a.txt], bundle[ui.ab], status[E_LOADING]", StringComparison.Ordinal));
        Assert.False(ResLoaderImp.b_working);

        // The path is not failed for good: once the bundle can open, it loads.
        stuck.m_eStatus = ResLoadingStatus.E_FAIL;
        stuck.m_iLocker = 0;
        request = _manager.SyncLoadAsset("assets/ui/a.txt", typeof(TextAsset));
        Assert.Equal("a", Assert.IsType<TextAsset>(request.m_oAssetObject).Text);
    }

    [Fact]
    public void ACollectionRequestedWhileNothingLoadsRunsOnTheNextFramesAndReleasesHeldRequests()
    {
        // The collection stays pending instead of running inside the call. The asset and level
        // requests made meanwhile are held, and both callbacks must still arrive once it is done.
        _manager.UnloadUnusedAssets();
        Assert.True(ResLoad.IsCollectionPending);
        bool asset = false, scene = false;
        _manager.AsyncLoadAsset("assets/ui/a.txt", typeof(TextAsset), (_, _) => asset = true);
        _manager.AsyncLoadLevel("Nowhere", true, null, null, (_, _) => scene = true);
        Assert.True(_w.FramesUntil(() => asset && scene));
        Assert.False(ResLoad.IsCollectionPending);
    }
}

[Collection(CoreGlobalState.Name)]
public sealed class NoBundleModeTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly ResManager _manager;
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the static root as it was
    /// before the constructor replaces it; Dispose puts it back for later tests.
    /// </summary>
    readonly string _oldRoot = PackagedResources.Root;

    public NoBundleModeTests()
    {
        string root = Path.Combine(_w.Root, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "texts"));
        File.WriteAllText(Path.Combine(root, "texts", "hello.txt"), "hello");
        PackagedResources.Root = root;
        _manager = new SceneObject("Managers").AddComponent<ResManager>();
    }

    public void Dispose()
    {
        PackagedResources.Root = _oldRoot;
        _w.Dispose();
    }

    [Fact]
    public void SyncLoadsReadPackagedResourcesAndAMissingOneCompletesWithAssetNotExist()
    {
        var found = _manager.SyncLoadAsset("texts/hello.txt", typeof(TextAsset));
        Assert.Equal(("hello", AsyncLoadError.OK), (Assert.IsType<TextAsset>(found.m_oAssetObject).Text, found.m_eError));

        (object?, AsyncLoadError)? finished = null;
        // A missing resource arrives through the finish callback with a null asset, not through
        // the failure callback, so a finish handler has to look at the error code.
        _manager.SyncLoadAsset("texts/none.txt", typeof(TextAsset), (r, _) => finished = (r.m_oAssetObject, r.m_eError));
        Assert.True(_w.FramesUntil(() => finished != null, 5));
        Assert.Equal((null, AsyncLoadError.AssetNotExist), finished);
    }

    [Fact]
    public void AsyncLoadsFailAsEditorLoadsAndUnloadingIsIgnored()
    {
        (AsyncLoadError, string)? failure = null;
        // The file exists and a sync load can read it, but in this mode an async request for it
        // fails.
        _manager.AsyncLoadAsset("texts/hello.txt", typeof(TextAsset), null, (r, _) => failure = (r.m_eError, r.m_strError));
        Assert.True(_w.FramesUntil(() => failure != null, 10));
        Assert.Equal((AsyncLoadError.EditorLoadFailed, "editor asset load failed"), failure);
        ResAssetCache.PutToCache(new TextAsset("x", ResourceWorld.Text("x")), "assets/x.txt");
        // Without bundles, unloading does nothing, so the asset put in by hand is still in the
        // strong cache.
        _manager.UnloadAssets("assets/x.txt", true);
        Assert.True(ResAssetCache.DictStrongCache.ContainsKey("assets/x.txt"));
    }
}
