/*
 * Loads scenes from bundles through ResManager and checks progress, unloading of a named scene,
 * failure codes and the release of bundle locks. The constructor writes two plain bundles, a scene
 * bundle that depends on both, and one whose dependency has no file. A test starts a load with a
 * Watch's callbacks, steps frames until the Watch is done, then examines the loaded scenes and the
 * bundle cache.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class SceneLoadTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly ResManager _manager;

    static string SceneJson(string rootName)
    {
        var root = new SceneObject(rootName);
        string json = SceneWriter.WriteJson(new[] { root });
        // The object was created in the live world only to be written out. It has to go at once,
        // or a later Find would meet it without the scene being loaded.
        EngineObject.DestroyImmediate(root);
        return json;
    }

    public SceneLoadTests()
    {
        _w.Bundle("a.ab", Array.Empty<string>(), ("x.txt", AssetTypeTag.Text, ResourceWorld.Text("x")));
        _w.Bundle("b.ab", Array.Empty<string>(), ("y.txt", AssetTypeTag.Text, ResourceWorld.Text("y")));
        _w.Bundle("scenes.ab", new[] { "a.ab", "b.ab" },
            ("level.scene.json", AssetTypeTag.Scene, ResourceWorld.Text(SceneJson("LevelRoot"))),
            ("other.scene.json", AssetTypeTag.Scene, ResourceWorld.Text(SceneJson("OtherRoot"))));
        _w.Bundle("lost.ab", new[] { "gone.ab" }, ("lost.scene.json", AssetTypeTag.Scene, ResourceWorld.Text(SceneJson("LostRoot"))));
        // Bundle has listed this scene under assets/lost, from its bundle's name. This second
        // listing puts it under assets/scenes beside the others, so a request by the name "Lost"
        // gets as far as the missing dependency.
        _w.ListAsset("assets/scenes/lost.scene.json", "lost.ab");
        _w.MissingBundle("gone.ab");
        _w.Start();
        // A non-additive load removes the old scene's objects. The manager must outlive it to
        // finish the request and call back.
        _manager = new SceneObject("Managers") { SurvivesSceneLoad = true }.AddComponent<ResManager>();
    }

    public void Dispose() => _w.Dispose();

    sealed class Watch
    {
        public readonly List<float> Progress = new();
        public bool Finished, Failed;
        public (AsyncLoadError, string) Error;
        /// <summary>
        /// Progress is copied when the callback runs, because the request object is updated as the
        /// load goes on.
        /// </summary>
        public AsyncLoadCallback OnProgress => (r, _) => Progress.Add(r.m_fProgress);
        public AsyncLoadCallback OnFinish => (_, _) => Finished = true;
        public AsyncLoadCallback OnFail => (r, _) => { Failed = true; Error = (r.m_eError, r.m_strError); };
        public bool Done => Finished || Failed;
    }

    [Fact]
    public void ASceneWithTwoDependenciesReportsItsBundlesBeforeTheEnginesProgressAndLeavesTheCounts()
    {
        var watch = new Watch();
        _manager.AsyncLoadLevel("Level", true, watch.OnFinish, watch.OnProgress, watch.OnFail);
        Assert.True(_w.FramesUntil(() => watch.Done));
        Assert.True(watch.Finished);
        // Three bundles are needed, a.ab, b.ab and scenes.ab, so the first reports are 0, 1/3 and
        // 2/3, before the engine's own loading drives the value on to 1.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3 }, watch.Progress.Take(3));
        Assert.Equal(1f, watch.Progress[^1]);
        Assert.True(watch.Progress.Count > 4, "the engine's own progress is delivered too");
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        foreach (var b in new[] { "a.ab", "b.ab", "scenes.ab" })
        {
            var entry = ResBundleCache.GetBundleAssetFromCache(b)!;
            // The bundles stay cached after the load, but the request must have given back its
            // references and locks.
            Assert.Equal((0, false), ((int)entry.RefCount, entry.IsLock));
        }
    }

    [Fact]
    public void AnAdditiveLoadUnloadsTheNamedSceneFirst()
    {
        var first = new Watch();
        _manager.AsyncLoadLevel("Level", true, first.OnFinish, null, first.OnFail);
        Assert.True(_w.FramesUntil(() => first.Done) && first.Finished);
        var keep = new Watch();
        // An empty unload name means no scene is removed, so Other joins Level.
        _manager.AsyncLoadLevelAdditive("Other", "", keep.OnFinish, null, keep.OnFail);
        Assert.True(_w.FramesUntil(() => keep.Done) && keep.Finished);

        bool levelGoneBeforeOther = false;
        var second = new Watch();
        // The flag latches once a progress report finds both the scene and its root object gone,
        // which proves that the unload came before the new load had finished.
        _manager.AsyncLoadLevelAdditive("Level", "Other", second.OnFinish,
            (r, _) => levelGoneBeforeOther |= SceneManager.GetSceneByName("Other") == null && SceneObject.Find("OtherRoot") == null, second.OnFail);
        Assert.True(_w.FramesUntil(() => second.Done));
        Assert.True(second.Finished);
        Assert.True(levelGoneBeforeOther);
        Assert.Null(SceneManager.GetSceneByName("Other"));
    }

    /// <summary>
    /// Nowhere is not listed, NotLoaded names a scene that cannot be unloaded because it is not
    /// open, and Lost needs a bundle that has no file.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "", AsyncLoadError.NotLevel)]
    [InlineData("Other", "NotLoaded", AsyncLoadError.NotLevel)]
    [InlineData("Lost", "", AsyncLoadError.LoadDepABFailed)]
    public void FailedSceneRequestsReleaseEveryLock(string scene, string unload, AsyncLoadError expected)
    {
        var watch = new Watch();
        _manager.AsyncLoadLevelAdditive(scene, unload, watch.OnFinish, null, watch.OnFail);
        Assert.True(_w.FramesUntil(() => watch.Done));
        Assert.True(watch.Failed);
        Assert.Equal(expected, watch.Error.Item1);
        // The failing request may already have locked bundles when it stopped, so the whole cache
        // is checked, not just the bundle asked for.
        Assert.All(ResBundleCache.DictStrongCache.Values, e => Assert.False(e.IsLock));
        Assert.All(ResBundleCache.DictStrongCache.Values, e => Assert.Equal(0, e.RefCount));
    }
}
