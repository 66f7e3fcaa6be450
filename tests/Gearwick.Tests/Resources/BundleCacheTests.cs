/*
 * Checks how long opened bundles stay in ResBundleCache, and how assets in ResAssetCache hold
 * references on them. The constructor writes four one-entry bundles and starts the world with name
 * fragments that make one white and one temporary. Tests bypass the loader: Put opens a bundle and
 * hands it to the cache, then time passes through direct AgingStep calls or through game loop
 * steps. The caches and ResLoaderImp.b_working are static, hence the CoreGlobalState collection.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class BundleCacheTests : IDisposable
{
    readonly ResourceWorld _w = new();

    public BundleCacheTests()
    {
        // Only plain.ab has a dependency. Putting it in the cache does not bring dep.ab along,
        // which lets tests choose when the dependency is cached.
        foreach (var name in new[] { "plain.ab", "white.ab", "fx_temp.ab", "dep.ab" })
            _w.Bundle(name, name == "plain.ab" ? new[] { "dep.ab" } : Array.Empty<string>(), ("a.txt", AssetTypeTag.Text, ResourceWorld.Text(name)));
        // The fragment white matches white.ab and _temp matches fx_temp.ab. The other two names
        // match neither, so they follow the ordinary rules.
        _w.Start(white: new[] { "white" }, temporary: new[] { "_temp" });
    }

    public void Dispose() => _w.Dispose();

    Bundle Open(string name) => Bundle.Open(Path.Combine(_w.PackagedRoot, "bundle", name))!;

    /// <summary>
    /// Opens a new handle on each call and gives it to the cache. The entry returned is the cache's
    /// own: if the name is already cached, it keeps its first handle and the new one is closed.
    /// </summary>
    BundleAsset Put(string name)
    {
        Assert.True(ResBundleCache.PutToCache(Open(name), name));
        return ResBundleCache.GetBundleAssetFromCache(name)!;
    }

    [Fact]
    public void AnUnreferencedUnlockedBundleSurvivesElevenCountedStepsAndGoesAtTheTwelfth()
    {
        var entry = Put("plain.ab");
        // Kept in a local because the handle is checked after its entry has left the cache.
        var bundle = entry.Bundle!;
        // Stands in for a running load, which pauses aging. The flag is static and must be cleared
        // again before the counted steps.
        ResLoaderImp.b_working = true;
        for (int i = 0; i < 5; i++) ResBundleCache.AgingStep();
        Assert.Equal(BundleAsset.LEFETIME, entry.Life); // steps while a load runs take no life
        ResLoaderImp.b_working = false;

        for (int i = 1; i <= 11; i++)
        {
            ResBundleCache.AgingStep();
            Assert.True(ResBundleCache.HasCache("plain.ab"), "gone after step " + i);
        }
        // After eleven steps the life is used up and the entry is a zombie, but still cached and
        // open to rescue. The twelfth step removes it and closes its handle.
        Assert.True(entry.IsZombie);
        ResBundleCache.AgingStep();
        Assert.False(ResBundleCache.HasCache("plain.ab"));
        Assert.False(bundle.IsAlive);
    }

    [Fact]
    public void TheAgingTaskRunsOnFramesOnceASecond()
    {
        Put("plain.ab");
        // Four steps of 0.25 make one second, so this is 11 seconds and at most eleven aging
        // steps. The next 2 seconds pass the twelfth, with one second to spare for when the task's
        // first step falls.
        for (int i = 0; i < 4 * 11; i++) Gearwick.Engine.GameLoop.Step(0.25f);
        Assert.True(ResBundleCache.HasCache("plain.ab"));
        for (int i = 0; i < 4 * 2; i++) Gearwick.Engine.GameLoop.Step(0.25f);
        Assert.False(ResBundleCache.HasCache("plain.ab"));
    }

    [Fact]
    public void AgingGoesOnAfterTheTaskHostWasDestroyedAndMadeAgain()
    {
        Put("plain.ab");
        // Destroys the object that runs the aging task. The empty coroutine does no work and only
        // forces a new host; one bundle cached before the change and one after it must both age
        // out within 13 seconds.
        EngineObject.DestroyImmediate(ResCoroutine.s_oEngineObj);
        ResCoroutine.StartCoroutine(Enumerable.Empty<object>().GetEnumerator()); // a new host
        Put("dep.ab");
        for (int i = 0; i < 4 * 13; i++) Gearwick.Engine.GameLoop.Step(0.25f);
        Assert.False(ResBundleCache.HasCache("plain.ab"));
        Assert.False(ResBundleCache.HasCache("dep.ab"));
    }

    public static TheoryData<string> Cases => new()
    {
        "a duplicate put keeps the first handle and closes the second",
        "white bundles ignore counts and never age",
        "a zombie referenced again lives",
        "counts saturate instead of wrapping",
        "remove with unload respects the lock",
        "a locked temporary bundle stays removable",
        "locked and referenced bundles do not age",
        "force clear takes only unreferenced unlocked ordinary bundles",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BundleCacheRules(string @case)
    {
        switch (@case)
        {
            case "a duplicate put keeps the first handle and closes the second":
            {
                var entry = Put("plain.ab");
                var first = entry.Bundle;
                // Lowered so that the duplicate put can be seen to restore the full life.
                entry.Life = 3;
                var second = Open("plain.ab");
                Assert.True(ResBundleCache.PutToCache(second, "plain.ab"));
                Assert.Same(first, ResBundleCache.GetFromCache("plain.ab"));
                Assert.Equal(BundleAsset.LEFETIME, entry.Life);
                Assert.False(second.IsAlive);
                Assert.True(first!.IsAlive);
                break;
            }
            case "white bundles ignore counts and never age":
            {
                var entry = Put("white.ab");
                Assert.True(entry.IsWhite);
                // A white bundle answers with the largest count while its stored count stays 0, so
                // its safety from removal does not come from references. Twenty steps are well
                // past the twelve that remove an ordinary bundle.
                Assert.Equal(short.MaxValue, entry.AddRef(null));
                Assert.Equal(0, entry.RefCount);
                for (int i = 0; i < 20; i++) ResBundleCache.AgingStep();
                Assert.Equal(float.MaxValue, entry.Life);
                Assert.True(ResBundleCache.HasCache("white.ab"));
                break;
            }
            case "a zombie referenced again lives":
            {
                var entry = Put("plain.ab");
                for (int i = 0; i < 11; i++) ResBundleCache.AgingStep();
                Assert.True(entry.IsZombie);
                // Comes between the eleventh step and the twelfth, the last moment to save the
                // entry. The five steps that follow would remove it if the reference did not also
                // stop aging.
                entry.AddRef(null);
                Assert.False(entry.IsZombie);
                for (int i = 0; i < 5; i++) ResBundleCache.AgingStep();
                Assert.True(ResBundleCache.HasCache("plain.ab"));
                break;
            }
            case "counts saturate instead of wrapping":
            {
                var entry = Put("plain.ab");
                // Adding one to 32767 in a short would wrap to -32768 and make a heavily used
                // bundle look unreferenced, so the count stays at its limit. The lower end works
                // the same way.
                entry.RefCount = short.MaxValue;
                Assert.Equal(short.MaxValue, entry.AddRef(null));
                entry.RefCount = short.MinValue;
                Assert.Equal(short.MinValue, entry.CutRef(null));
                break;
            }
            case "remove with unload respects the lock":
            {
                var entry = Put("plain.ab");
                entry.Lock();
                ResBundleCache.RemoveCache("plain.ab", true, null);
                // The reference is taken off even though the lock keeps the bundle, so the count
                // goes from 0 to -1. A negative count does not prevent the removal once the lock
                // is released.
                Assert.Equal(-1, entry.RefCount);
                Assert.True(ResBundleCache.HasCache("plain.ab"));
                entry.ReleaseLock();
                ResBundleCache.RemoveCache("plain.ab", true, null);
                Assert.False(ResBundleCache.HasCache("plain.ab"));
                break;
            }
            case "a locked temporary bundle stays removable":
            {
                var entry = Put("fx_temp.ab");
                Assert.True(entry.IsTemporary);
                entry.Lock();
                ResBundleCache.ClearTemporarys();
                Assert.True(ResBundleCache.HasCache("fx_temp.ab"));
                // The name must stay in the temporary list while the bundle is locked, or the
                // second clear would have nothing to find.
                Assert.Contains("fx_temp.ab", ResBundleCache.BundleTemporarys);
                entry.ReleaseLock();
                ResBundleCache.ClearTemporarys();
                Assert.False(ResBundleCache.HasCache("fx_temp.ab"));
                Assert.Empty(ResBundleCache.BundleTemporarys);
                break;
            }
            case "locked and referenced bundles do not age":
            {
                // Each entry has a single protection: one is locked with a count of 0, the other
                // is referenced but not locked. Either is enough to stop aging.
                var locked = Put("plain.ab");
                var referenced = Put("dep.ab");
                locked.Lock();
                referenced.AddRef(null);
                for (int i = 0; i < 20; i++) ResBundleCache.AgingStep();
                Assert.True(ResBundleCache.HasCache("plain.ab") && ResBundleCache.HasCache("dep.ab"));
                Assert.Equal(BundleAsset.LEFETIME, locked.Life);
                break;
            }
            case "force clear takes only unreferenced unlocked ordinary bundles":
            {
                // Four entries, each with its own reason to stay: locked, referenced, white and
                // temporary. Releasing the lock removes the only protection plain.ab has, so the
                // second clear takes it.
                Put("plain.ab").Lock();
                Put("dep.ab").AddRef(null);
                Put("white.ab");
                Put("fx_temp.ab");
                ResBundleCache.ForceClearUnref();
                Assert.Equal(new[] { "dep.ab", "fx_temp.ab", "plain.ab", "white.ab" }, ResBundleCache.DictStrongCache.Keys.Order());
                ResBundleCache.GetBundleAssetFromCache("plain.ab")!.ReleaseLock();
                ResBundleCache.ForceClearUnref();
                Assert.False(ResBundleCache.HasCache("plain.ab"));
                break;
            }
        }
    }

    [Fact]
    public void AnAssetAddsOneReferenceToItsBundleAndEachDependencyThatIsCached()
    {
        var plain = Put("plain.ab");
        Assert.Equal(1, ResAssetCache.PutToCache(new TextAsset("a", ResourceWorld.Text("a")), "assets/plain/a.txt"));
        Assert.Equal(1, plain.RefCount); // dep.ab is not cached: it never gets the reference
        var dep = Put("dep.ab");
        // The path already holds a live asset, so the put is refused with -1 and no count moves,
        // although dep.ab is cached by now.
        Assert.Equal(-1, ResAssetCache.PutToCache(new TextAsset("b", ResourceWorld.Text("b")), "assets/plain/a.txt"));
        Assert.Equal((1, 0), (plain.RefCount, dep.RefCount));

        // Removal goes by what is cached at that moment: plain.ab drops from 1 to 0, and dep.ab,
        // which never received the reference, drops from 0 to -1.
        ResAssetCache.RemoveCache("assets/plain/a.txt", false);
        Assert.Equal((0, -1), (plain.RefCount, dep.RefCount));
    }

    [Fact]
    public void ADestroyedAssetIsReplacedOnTheNextPutAndSpritesAreHeldWeakly()
    {
        var first = new TextAsset("a", ResourceWorld.Text("a"));
        ResAssetCache.PutToCache(first, "assets/x/a.txt");
        // A destroyed asset counts as absent: the lookup gives -1, and the next put returns 1 as
        // for a new path instead of being refused.
        EngineObject.DestroyImmediate(first);
        Assert.Equal(-1, ResAssetCache.GetFromCache(out _, "assets/x/a.txt"));
        var second = new TextAsset("a", ResourceWorld.Text("a"));
        Assert.Equal(1, ResAssetCache.PutToCache(second, "assets/x/a.txt"));
        Assert.Equal(1, ResAssetCache.GetFromCache(out var got, "assets/x/a.txt"));
        Assert.Same(second, got);

        var texture = new Texture2D(2, 2);
        var s1 = Sprite.Create(texture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        var s2 = Sprite.Create(texture, new Rect(0, 0, 2, 2), System.Numerics.Vector2.Zero);
        // While the first sprite lives, a second put on its path leaves it in place; after it is
        // destroyed, the same put succeeds. The locals are used further down, so garbage
        // collection cannot empty the weak entry in between.
        ResAssetCache.PutToCache(s1, "assets/x/s.sprite.json");
        ResAssetCache.PutToCache(s2, "assets/x/s.sprite.json");
        ResAssetCache.GetFromCache(out got, "assets/x/s.sprite.json");
        Assert.Same(s1, got);
        EngineObject.DestroyImmediate(s1);
        ResAssetCache.PutToCache(s2, "assets/x/s.sprite.json");
        ResAssetCache.GetFromCache(out got, "assets/x/s.sprite.json");
        Assert.Same(s2, got);
        Assert.False(ResAssetCache.DictStrongCache.ContainsKey("assets/x/s.sprite.json"));
        Assert.Equal(-1, ResAssetCache.GetFromCache(out _, ""));
    }
}
