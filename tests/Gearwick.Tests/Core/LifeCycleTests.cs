/*
 * Covers two pieces that keep the core running: NativePoolManager, which periodically asks its
 * registered pools to unload, and LifeCycleHandle, the single scene component whose destruction
 * shuts logging down. The pools are fakes that write their names to the shared calls list, so the
 * order of calls can be compared directly. The handle test reads the real log file set up by
 * LogFixture. GameLoop and the logger are global, so they are reset around each test and the class
 * sits in a collection whose tests do not run in parallel.
 */
using Gearwick.Engine;
using TW;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class LifeCycleTests : IDisposable
{
    sealed class CountingPool(string name, List<string> log) : IPoolInterface
    {
        public void UnloadUnused() => log.Add(name);

        public void Dispose() => log.Add("dispose " + name);
    }

    readonly LogFixture log = new();
    readonly List<string> calls = new();

    /// <summary>
    /// Field initialisers run before this body, so the log fixture is already hooked when the loop
    /// is reset.
    /// </summary>
    public LifeCycleTests() => GameLoop.Reset();

    public void Dispose()
    {
        GameLoop.Reset();
        log.Dispose();
    }

    NativePoolManager Pools(params string[] names)
    {
        var manager = new NativePoolManager();
        foreach (string name in names) manager.Register(name, new CountingPool(name, calls));
        return manager;
    }

    [Fact]
    public void PoolsAreAskedTwoAtATimeRoundRobinEveryThousandFrames()
    {
        var manager = Pools("p0", "p1", "p2");
        manager.Register("p1", new CountingPool("other", calls)); // a present name is ignored
        // Frames 999 and 1500 add nothing; the six entries come from 1000, 2000 and 3000. The
        // index moves on before a pool is asked, so the first sweep starts at p1: p1 p2, then p0
        // p1, then p2 p0.
        foreach (int frame in new[] { 999, 1000, 1500, 2000, 3000 }) manager.Update(frame);
        Assert.Equal(new[] { "p1", "p2", "p0", "p1", "p2", "p0" }, calls);
    }

    /// <summary>
    /// Two requests are made even with a single pool, which is then asked twice in one sweep.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "p0", "p0" })]
    [InlineData(2, new[] { "p1", "p0" })]
    public void FewPoolsAreAskedInTurn(int count, string[] expected)
    {
        var manager = Pools(new[] { "p0", "p1" }.Take(count).ToArray());
        manager.Update(1000);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void AShrunkQueueWrapsInsteadOfRunningPastItsEnd()
    {
        var manager = Pools("p0", "p1", "p2");
        manager.Update(1000); // index now 2
        manager.Remove("p2");
        manager.Remove("p1");
        // Drops the entries of the first sweep and anything the removals may have logged.
        calls.Clear();
        manager.Update(2000);
        Assert.Equal(new[] { "p0", "p0" }, calls);
        manager.Dispose();
        Assert.Equal("dispose p0", calls[^1]);
        Assert.Empty(manager.Queue);
    }

    [Fact]
    public void NoPoolsMeansNothingToDo()
    {
        var manager = Pools();
        manager.Update(5000);
        Assert.Empty(calls);
    }

    [Fact]
    public void ThereIsOneLifeCycleHandleAndADuplicateDoesNothing()
    {
        var handle = LifeCycleHandle.Instance;
        Assert.Same(handle, LifeCycleHandle.Instance);
        Assert.Equal(LifeCycleHandle.ObjectName, handle.SceneObject.Name);
        Assert.True(handle.SceneObject.SurvivesSceneLoad);

        var duplicate = new SceneObject("Second").AddComponent<LifeCycleHandle>();
        Assert.False(duplicate.isDestoryProxy);
        Assert.Single(log.FileText().Split('\n'), l => l.Contains("[Error][LifeCycleHandle] 不可以重复创建LifeCycleHandle"));

        // Destroying the duplicate must not run the shutdown that belongs to the real handle, so
        // logging has to go on working.
        EngineObject.DestroyImmediate(duplicate.SceneObject);
        GameLog.Warning("Test", "still hooked " + log.Marker);
        Assert.Contains("still hooked " + log.Marker, log.FileText());

        // The path is taken while the library is still running, because the file is read after the
        // shutdown.
        string file = LibFramework.LogFilePath!;
        EngineObject.DestroyImmediate(handle.SceneObject);
        GameLog.Warning("Test", "after shutdown " + log.Marker);
        EngineLog.LogWarning("engine after shutdown " + log.Marker);
        // Sharing read and write access lets the file open even if a writer still holds it.
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        string text = reader.ReadToEnd();
        Assert.Contains("still hooked", text);
        Assert.DoesNotContain("after shutdown", text);
    }
}
