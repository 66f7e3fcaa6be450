/*
 * Sends asset requests through a ResManager to small bundles built by ResourceWorld, and checks
 * what comes back, on which frame, and how the bundles' reference counts move. The constructor
 * writes the bundles, starts the world and then adds the manager; tests request paths and step
 * frames until callbacks arrive. The named cases go through Request, which turns one callback into
 * an Outcome. Caches, loading records and the queue are static, so the class joins the
 * CoreGlobalState collection and disposes its world after each test.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

public sealed class MarkerBehaviour : Behaviour
{
    /// <summary>
    /// Static and not reset here, so a test has to compare it with a value it read earlier, not
    /// with a fixed number.
    /// </summary>
    public static int Created;

    protected override void OnCreated() => Created++;
}

[Collection(CoreGlobalState.Name)]
public sealed class AssetRequestTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly ResManager _manager;

    public AssetRequestTests()
    {
        // Tests address an entry as assets/, the bundle name without .ab, then the entry name:
        // icons.png in common.ab is assets/common/icons.png. The 4 by 2 size returns as the
        // rectangle expected in the sprite case.
        _w.Bundle("common.ab", Array.Empty<string>(),
            ("icons.png", AssetTypeTag.Texture, ResourceWorld.Png(4, 2)),
            ("shared.txt", AssetTypeTag.Text, ResourceWorld.Text("shared")));
        // The dependency on common.ab matters to the reference count test: loading one asset from
        // ui.ab has to raise both counts.
        _w.Bundle("ui.ab", new[] { "common.ab" },
            ("panel.prefab.json", AssetTypeTag.Prefab, ResourceWorld.Text(PrefabJson("Panel"))),
            ("hello.txt", AssetTypeTag.Text, ResourceWorld.Text("hello")),
            ("hero.prefab.json", AssetTypeTag.Prefab, ResourceWorld.Text(PrefabJson("Hero", withMarker: true))));
        _w.Bundle("broken.ab", new[] { "missing.ab" }, ("note.txt", AssetTypeTag.Text, ResourceWorld.Text("note")));
        _w.MissingBundle("missing.ab");
        _w.Start();
        _manager = new SceneObject("Managers").AddComponent<ResManager>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Serialises a real object, then destroys it so the fixture leaves no live copy behind.
    /// Whatever this adds to MarkerBehaviour.Created happens in the constructor, before a test
    /// reads the counter.
    /// </summary>
    internal static string PrefabJson(string name, bool withMarker = false)
    {
        var root = new SceneObject(name);
        if (withMarker) root.AddComponent<MarkerBehaviour>();
        string json = SceneWriter.WriteJson(new[] { root });
        EngineObject.DestroyImmediate(root);
        return json;
    }

    /// <summary>What reached the callbacks: the result is read inside them, since the request is reused afterwards.</summary>
    sealed record Outcome(bool Finished, bool Failed, object? Asset, int FromCache, AsyncLoadError Error, string Text);

    /// <summary>
    /// Waits at most 60 frames for either callback. Silence fails the assertion, so callers may use
    /// the nullable result without a check.
    /// </summary>
    Outcome? Request(string path, Type type, bool sync = false)
    {
        Outcome? outcome = null;
        // Both lambdas copy the same fields and differ only in the two flags, which tell the
        // caller which callback ran.
        AsyncLoadCallback finish = (r, _) => outcome = new Outcome(true, false, r.m_oAssetObject, r.m_iFromeCache, r.m_eError, r.m_strError);
        AsyncLoadCallback fail = (r, _) => outcome = new Outcome(false, true, r.m_oAssetObject, r.m_iFromeCache, r.m_eError, r.m_strError);
        if (sync) _manager.SyncLoadAsset(path, type, finish, fail);
        else _manager.AsyncLoadAsset(path, type, finish, fail);
        // Arguments are evaluated left to right, so the message is joined after the frames have
        // run and includes errors logged during them.
        Assert.True(_w.FramesUntil(() => outcome != null, 60), "no callback for " + path + ": " + string.Join(" | ", _w.Errors));
        return outcome;
    }

    /// <summary>
    /// These strings are matched by exact text against the case labels in AssetRequests, so a
    /// renamed case must change in both places.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "cached object template asked for as a component",
        "cached texture asked for as a sprite",
        "cached sprite asked for as a texture",
        "unmapped path",
        "missing dependency",
        "mixed-case name",
        "prefab asked for as a component",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AssetRequests(string @case)
    {
        switch (@case)
        {
            case "cached object template asked for as a component":
            {
                // The object is cached by hand under a path that ui.ab also holds. Getting this
                // very marker back, with the cache flag at 1, shows that the cache answered and
                // the component was taken from the cached object.
                var hero = new SceneObject("Hero");
                var marker = hero.AddComponent<MarkerBehaviour>();
                Assert.Equal(1, ResAssetCache.PutToCache(hero, "assets/ui/hero.prefab.json"));
                var o = Request("assets/ui/hero.prefab.json", typeof(MarkerBehaviour))!;
                Assert.True(o.Finished);
                Assert.Same(marker, o.Asset);
                Assert.Equal(1, o.FromCache);
                break;
            }
            case "cached texture asked for as a sprite":
            {
                // The first request brings in the texture; a sprite request then wraps that same
                // texture in a sprite covering all of it. Asking twice gives two Sprite objects,
                // so callers can't rely on their identity.
                var texture = Assert.IsType<Texture2D>(Request("assets/common/icons.png", typeof(Texture2D))!.Asset);
                var first = Assert.IsType<Sprite>(Request("assets/common/icons.png", typeof(Sprite))!.Asset);
                var second = Assert.IsType<Sprite>(Request("assets/common/icons.png", typeof(Sprite))!.Asset);
                Assert.Same(texture, first.Texture);
                Assert.Equal(new Rect(0, 0, 4, 2), first.Rect);
                Assert.NotSame(first, second);
                break;
            }
            case "cached sprite asked for as a texture":
            {
                // No bundle built here holds this path, so only the cached sprite can supply the
                // texture.
                var texture = new Texture2D(2, 2);
                var sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
                ResAssetCache.PutToCache(sprite, "assets/ui/dot.sprite.json");
                Assert.Same(texture, Request("assets/ui/dot.sprite.json", typeof(Texture2D))!.Asset);
                break;
            }
            case "unmapped path":
            {
                var first = Request("assets/ui/nowhere.txt", typeof(TextAsset))!;
                Assert.True(first.Failed);
                Assert.Equal((AsyncLoadError.LoadThisAssetFailed, "bundleMapUnFound"), (first.Error, first.Text));
                // Repeating the failed path keeps the error code but reports the general text
                // instead of the lookup reason, so code must not depend on the text staying the
                // same.
                var again = Request("assets/ui/nowhere.txt", typeof(TextAsset))!;
                Assert.Equal((AsyncLoadError.LoadThisAssetFailed, "LoadThisAssetFailed"), (again.Error, again.Text));
                Assert.Contains(_w.Errors, e => e == "AsyncLoadAsset failed, asset[assets/ui/nowhere.txt], ex[bundleMapUnFound]");
                break;
            }
            case "missing dependency":
            {
                // broken.ab itself opens and only its dependency doesn't. The request still
                // finishes with its text, and the failure shows up in the error log alone.
                var o = Request("assets/broken/note.txt", typeof(TextAsset))!;
                Assert.True(o.Finished);
                Assert.Equal("note", Assert.IsType<TextAsset>(o.Asset).Text);
                Assert.Contains(_w.Errors, e => e.StartsWith("LoadDepBundle failed: asset[assets/broken/note.txt], bundle[missing.ab]", StringComparison.Ordinal));
                break;
            }
            case "prefab asked for as a component":
            {
                // Read after the constructor and before the request, so the later comparison
                // covers only what this load creates.
                int created = MarkerBehaviour.Created;
                var o = Request("assets/ui/hero.prefab.json", typeof(MarkerBehaviour))!;
                var marker = Assert.IsType<MarkerBehaviour>(o.Asset);
                // The JSON names its root Hero, but the expected name is the lower-case hero found
                // in the asset path.
                Assert.Equal("hero", marker.SceneObject.Name); // the prefab's object name
                Assert.False(marker.SceneObject.ActiveInHierarchy);
                Assert.Equal(created, MarkerBehaviour.Created); // the template's copy never wakes up
                // Asking for the same path as a plain EngineObject still yields the Prefab, so the
                // component request did not change what the path stands for.
                Assert.IsType<Prefab>(Request("assets/ui/hero.prefab.json", typeof(EngineObject))!.Asset);
                break;
            }
            case "mixed-case name":
            {
                // The returned request is read directly because a sync load has filled it in by
                // the time it returns. The stored path is lower case, so the lookup must ignore
                // case.
                var o = _manager.SyncLoadAsset("Assets/UI/Hello.TXT", typeof(TextAsset));
                Assert.Equal("hello", Assert.IsType<TextAsset>(o.m_oAssetObject).Text);
                Assert.Equal(AsyncLoadError.OK, o.m_eError);
                break;
            }
        }
    }

    [Fact]
    public void ASyncRequestHasItsObjectOnReturnAndItsFinishCallbackOnTheNextFrame()
    {
        var calls = new List<(int Frame, int FromCache, object? Asset)>();
        AsyncLoadCallback finish = (r, _) => calls.Add((Time.FrameCount, r.m_iFromeCache, r.m_oAssetObject));

        // Noted before the request so the callback's own frame number can be checked exactly:
        // frame + 1 for the first request, and frame + 2 for the second after one more step.
        int frame = Time.FrameCount;
        var request = _manager.SyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset), finish);
        var text = Assert.IsType<TextAsset>(request.m_oAssetObject);
        Assert.Equal(0, request.m_iFromeCache);
        // The object is already there, yet the finish callback has not run; it must not be called
        // from inside SyncLoadAsset.
        Assert.Empty(calls);
        _w.Frame();
        Assert.Equal(new[] { (frame + 1, 0, (object?)text) }, calls);

        // The second request is a cache hit: same object, from the cache, delivered one frame later too.
        calls.Clear();
        request = _manager.SyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset), finish);
        Assert.Same(text, request.m_oAssetObject);
        Assert.Equal(1, request.m_iFromeCache);
        Assert.Empty(calls);
        _w.Frame();
        Assert.Equal(new[] { (frame + 2, 1, (object?)text) }, calls);
    }

    [Fact]
    public void AnAssetRaisesTheCountsOfItsBundleAndItsDependenciesUntilItIsUnloaded()
    {
        var request = _manager.SyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset));
        Assert.NotNull(request.m_oAssetObject);
        Assert.Equal(1, ResBundleCache.GetBundleAssetFromCache("ui.ab")!.RefCount);
        Assert.Equal(1, ResBundleCache.GetBundleAssetFromCache("common.ab")!.RefCount);
        // The lock belongs to the load and is gone when the sync request returns; from then on the
        // counts stand for the asset's use of the bundles.
        Assert.False(ResBundleCache.GetBundleAssetFromCache("ui.ab")!.IsLock);

        // The path differs in case from the one loaded and must still find it. Both counts fall
        // from 1 to 0, but the bundle entries stay cached, otherwise the lookups below would
        // return null.
        _manager.UnloadAssets("Assets/UI/hello.txt", false);
        Assert.Equal(0, ResBundleCache.GetBundleAssetFromCache("ui.ab")!.RefCount);
        Assert.Equal(0, ResBundleCache.GetBundleAssetFromCache("common.ab")!.RefCount);
        Assert.Equal(-1, ResAssetCache.GetFromCache(out _, "assets/ui/hello.txt"));
    }

    [Fact]
    public void TwoOrdinaryAsyncRequestsRunOneAfterTheOtherAndAParallelOneDoesNotWait()
    {
        var order = new List<string>();
        _manager.AsyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset), (r, n) => order.Add(n));
        _manager.AsyncLoadAsset("assets/common/shared.txt", typeof(TextAsset), (r, n) => order.Add(n));
        // The first request has already started, so just the second one waits in the queue. The
        // parallel request leaves that number at one because it bypasses the queue.
        Assert.Single(ResLoaderImp.s_LoadQueuer);
        _manager.AsyncLoadAsset("assets/ui/panel.prefab.json", null, (r, n) => order.Add(n), null, null, isParallel: true);
        Assert.Single(ResLoaderImp.s_LoadQueuer);
        Assert.True(_w.FramesUntil(() => order.Count == 3, 60));
        // Only the two queued requests have a promised order; the parallel one may finish before,
        // between or after them.
        Assert.True(order.IndexOf("assets/ui/hello.txt") < order.IndexOf("assets/common/shared.txt"));
        Assert.False(ResLoaderImp.b_working);
    }

    [Fact]
    public void TheQueueMovesOnWhenAFinishCallbackThrowsOrThereIsNone()
    {
        var done = new List<string>();
        // The third request can finish only if both earlier ones hand the queue on: one whose
        // callback throws and one without a callback. The exception ends up in the error log under
        // its path instead of escaping from the frame step.
        _manager.AsyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset), (_, _) => throw new InvalidOperationException("boom"));
        _manager.AsyncLoadAsset("assets/common/shared.txt", typeof(TextAsset));
        _manager.AsyncLoadAsset("assets/ui/panel.prefab.json", null, (_, n) => done.Add(n));
        Assert.True(_w.FramesUntil(() => done.Count == 1, 60), "the queue stopped");
        Assert.Empty(ResLoaderImp.s_LoadQueuer);
        Assert.Contains(_w.Errors, e => e == "加载异常：assets/ui/hello.txt");
    }

    [Fact]
    public void ASyncRequestThatFindsItsBundleOpeningAsynchronouslyCompletesTheOpenAndSucceeds()
    {
        _manager.AsyncLoadAsset("assets/ui/panel.prefab.json", null, (_, _) => { }, null, null, isParallel: true);
        // Nearly always still opening; a fast worker can finish a small file inside the first step, and the
        // request then finds the bundle cached.
        Assert.Contains(ResBundleLoad.s_oBundleLoadingDB["ui.ab"].m_eStatus, new[] { ResLoadingStatus.E_LOADING, ResLoadingStatus.E_OK });
        // No frame is stepped between this call and the checks, so the sync request has to finish
        // the shared open by itself.
        var request = _manager.SyncLoadAsset("assets/ui/hello.txt", typeof(TextAsset));
        Assert.Equal(AsyncLoadError.OK, request.m_eError);
        Assert.Equal("hello", Assert.IsType<TextAsset>(request.m_oAssetObject).Text);
        // The parallel request may still hold ui.ab when the sync one returns, so the lock is
        // checked only after the holders of all records have left.
        Assert.True(_w.FramesUntil(() => !ResLoaderImp.b_working && ResBundleLoad.s_oBundleLoadingDB.Values.All(r => r.m_iLocker == 0), 60));
        Assert.False(ResBundleCache.GetBundleAssetFromCache("ui.ab")!.IsLock);
    }

    [Fact]
    public void ABundleThatAppearsAfterAFailedOpenLoadsOnTheNextRequest()
    {
        _w.ListAsset("assets/later/x.txt", "later.ab");
        _w.MissingBundle("later.ab");
        // The constructor has already started the world, so the manifest is reset and started
        // again to take in the newly listed path.
        ResManifest.ResetForTests();
        _w.Start();
        var first = Request("assets/later/x.txt", typeof(TextAsset))!;
        Assert.True(first.Failed);

        // The file is downloaded afterwards: a downloaded copy is found and used.
        string path = Path.Combine(_w.DataRoot, "bundle", "later.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // File.Create opens the file without sharing, so the block must close it before the next
        // request tries to open the bundle.
        using (var f = File.Create(path))
            BundleFile.Write(f, new[] { ("x.txt", AssetTypeTag.Text, (string?)"{\"path\":\"assets/later/x.txt\"}", ResourceWorld.Text("x")) });
        var second = Request("assets/later/x.txt", typeof(TextAsset))!;
        Assert.True(second.Finished);
        Assert.Equal("x", Assert.IsType<TextAsset>(second.Asset).Text);
    }
}
