/*
 * Covers small scene helpers: adding a component only when it is missing, finding the scene root
 * by tag, and the Scheduler's lifetime and delayed calls. The tests drive GameLoop by hand and
 * collect log lines through EngineLog. Both are global, so the constructor and Dispose reset the
 * loop and pair the log subscription, and the class runs in the shared global-state collection.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Data;

public sealed class Marker : Component
{
}

[Collection(CoreGlobalState.Name)]
public sealed class SceneHelperTests : IDisposable
{
    readonly List<string> _lines = new();

    public SceneHelperTests()
    {
        GameLoop.Reset();
        EngineLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        GameLoop.Reset();
    }

    void Record(string message, string stackTrace, LogType type) => _lines.Add(message);

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        var sceneObject = new SceneObject("holder");
        Marker added = SceneObjectEx.GetOrAddComponent<Marker>(sceneObject);
        Assert.Same(added, SceneObjectEx.GetOrAddComponent<Marker>(sceneObject));
        Assert.Single(sceneObject.GetComponents<Marker>());
    }

    [Fact]
    public void SceneRootIsFoundByTagAndLookedUpAgainWhenGone()
    {
        Assert.Null(SceneRoot.GetInstance());
        Assert.Null(SceneRoot.GetInstance());
        // Two failed lookups give two error lines, so a miss is not remembered and the next call
        // searches again.
        Assert.Equal(2, _lines.Count(l => l.Contains("SceneRoot.GetInstance") && l.Contains("[Error]")));

        var first = new SceneObject("root") { Tag = "SceneRoot" }.AddComponent<SceneRoot>();
        Assert.Same(first, SceneRoot.GetInstance());

        // The destroyed root was the one last returned, so a lookup that kept it without checking
        // that it is still alive would fail the next assertion.
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = new SceneObject("root 2") { Tag = "SceneRoot" }.AddComponent<SceneRoot>();
        Assert.Same(second, SceneRoot.GetInstance());
    }

    [Fact]
    public void SchedulerSurvivesSceneLoads()
    {
        Assert.True(Scheduler.Instance.SceneObject.SurvivesSceneLoad);
        Assert.Same(Scheduler.Instance, Scheduler.Instance);
    }

    [Fact]
    public void DelayCallWaitsScaledTimeOnceStarted()
    {
        int calls = 0;
        // Creating the delay without handing it to StartTask must run nothing. Adding 100 instead
        // of 1 would make a stray run show up in the counts below.
        var neverStarted = Scheduler.DelayCall(() => calls += 100, 0.1f);
        Time.TimeScale = 0.5f;
        var host = new SceneObject("host").AddComponent<Driver>();
        host.StartTask(Scheduler.DelayCall(() => calls++, 1f));

        for (int i = 0; i < 7; i++) GameLoop.Step(0.25f); // 1.75 s real, 0.875 s scaled
        Assert.Equal(0, calls);
        // Eleven steps make 2.75 s real and 1.375 s scaled, past the 1 s delay. The eight steps
        // after that show that the call does not repeat.
        for (int i = 0; i < 4; i++) GameLoop.Step(0.25f);
        Assert.Equal(1, calls);
        for (int i = 0; i < 8; i++) GameLoop.Step(0.25f);
        Assert.Equal(1, calls);
        Assert.NotNull(neverStarted);
    }

    /// <summary>
    /// An empty behaviour that gives the test something to call StartTask on.
    /// </summary>
    public sealed class Driver : Behaviour
    {
    }
}
