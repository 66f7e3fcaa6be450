/*
 * Floods ResManager with 3000 randomly mixed requests on three chained bundles while assets are
 * being unloaded, then checks that nothing was lost, delivered twice or left locked. Callbacks
 * record into arrays indexed by request number, so a fault shows up against one request and not
 * just in a total. After the last callback the loader must go idle before the caches and loading
 * tables are inspected.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class RequestStressTests : IDisposable
{
    readonly ResourceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThousandsOfInterleavedRequestsOnSharedBundlesAllArriveAndLeaveEveryCountAtZero()
    {
        // top.ab needs mid.ab, which needs base.ab, so requests for different assets compete for
        // the same dependency bundles.
        var bundles = new[] { ("base.ab", Array.Empty<string>()), ("mid.ab", new[] { "base.ab" }), ("top.ab", new[] { "mid.ab" }) };
        var paths = new List<string>();
        foreach (var (bundle, deps) in bundles)
        {
            var assets = Enumerable.Range(0, 8).Select(i => ($"t{i}.txt", AssetTypeTag.Text, ResourceWorld.Text(bundle + i))).ToArray();
            _w.Bundle(bundle, deps, assets);
            paths.AddRange(assets.Select(a => ResourceWorld.GamePath(bundle, a.Item1)));
        }
        _w.Start();
        var manager = new SceneObject("Managers").AddComponent<ResManager>();

        const int total = 3000;
        var finishes = new int[total];
        var fails = new int[total];
        // A fixed seed repeats the same sequence of paths and request kinds on each run.
        var random = new Random(7);
        int issued = 0;
        for (int frame = 0; issued < total && frame < 10000; frame++)
        {
            for (int k = 0; k < 25 && issued < total; k++, issued++)
            {
                // The callbacks run later and issued is shared by the whole loop, so the number
                // must be copied into a local of this iteration.
                int id = issued;
                string path = paths[random.Next(paths.Count)];
                AsyncLoadCallback finish = (r, name) =>
                {
                    // A finish with the wrong asset or name adds 100, which tells it apart from
                    // the fail callback's 1.
                    if (r.m_oAssetObject is TextAsset t && name == path && t.Text.Length > 0) finishes[id]++;
                    else fails[id] += 100;
                };
                AsyncLoadCallback fail = (_, _) => fails[id]++;
                // Three in ten requests are synchronous, five are queued and two are parallel.
                switch (random.Next(10))
                {
                    case < 3: manager.SyncLoadAsset(path, typeof(TextAsset), finish, fail); break;
                    case < 8: manager.AsyncLoadAsset(path, typeof(TextAsset), finish, fail); break;
                    default: manager.AsyncLoadAsset(path, typeof(TextAsset), finish, fail, null, isParallel: true); break;
                }
            }
            // Unloading keeps the cache churning, so many requests load and share loads.
            for (int u = 0; u < 4; u++) manager.UnloadAssets(paths[random.Next(paths.Count)], false);
            _w.Frame();
        }

        Assert.True(_w.FramesUntil(() => finishes.Sum() + fails.Sum() >= total, 5000), "requests lost: " + (total - finishes.Sum() - fails.Sum()));
        Assert.All(fails, f => Assert.Equal(0, f));
        Assert.All(finishes, f => Assert.Equal(1, f));
        // The last callback may arrive while the loader is still winding down, so the counts are
        // read only once it is idle with an empty queue.
        Assert.True(_w.FramesUntil(() => !ResLoaderImp.b_working && ResLoaderImp.s_LoadQueuer.Count == 0, 100));

        foreach (var p in paths) manager.UnloadAssets(p, false);
        // Once the paths are unloaded no asset may remain cached. Bundle entries may stay, but
        // with zero references and no lock.
        Assert.Empty(ResAssetCache.DictStrongCache);
        Assert.All(ResBundleCache.DictStrongCache.Values, e => Assert.Equal((0, false), ((int)e.RefCount, e.IsLock)));
        Assert.All(ResBundleLoad.s_oBundleLoadingDB.Values, r => Assert.Equal(0, r.m_iLocker));
        Assert.All(ResLoaderImp.s_oAssetLoadingDB.Values, r => Assert.Equal((0, ResLoadingStatus.E_NONE), (r.m_iLocker, r.m_eStatus)));
    }
}
