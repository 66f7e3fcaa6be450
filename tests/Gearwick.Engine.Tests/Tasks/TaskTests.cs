/*
 * Runs engine tasks, which are iterators started on a Behaviour, frame by frame through
 * GameLoop.Step and checks when they resume, end or are stopped. Most tests start a small iterator
 * such as Steps or Forever on the shared _host and compare the entries it leaves in _log.
 * StartTask already runs the first step, so tests that care only about later frames clear the log
 * after starting. The test framework builds a new instance for each case, so host and log are not
 * carried over.
 */
using System.Collections;

namespace Gearwick.Engine.Tests;

public class TaskTests : EngineTestBase
{
    sealed class Host : Behaviour { }

    sealed class Flag : IKeepWaiting
    {
        public bool Hold = true;
        public bool KeepWaiting => Hold;
    }

    sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    readonly List<string> _log = new();
    readonly Host _host;

    public TaskTests() => _host = new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Writes one entry before its only wait and one after it, so the ":2" entry shows that the
    /// wait is over.
    /// </summary>
    IEnumerator Steps(object? wait, string name = "t")
    {
        _log.Add(name + ":1");
        yield return wait;
        _log.Add(name + ":2");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var handle = _host.StartTask(Steps(null));
        Assert.Equal(new[] { "t:1" }, _log);
        Assert.True(handle.IsRunning);
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "t:1", "t:2" }, _log);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// A scaled wait adds frame time times the scale: at 0.5 a frame of 0.1 s counts as 0.05, so
    /// 0.25 s takes 5 frames. A real wait ignores the scale and needs 3 frames (0.1, 0.2, 0.3) even
    /// when the scale is 0.
    /// </summary>
    public static TheoryData<string, float, float, int> TimedWaits => new()
    {
        // kind, seconds, time scale, frames of 0.1 s before the second step
        { "scaled", 0.25f, 1f, 3 },
        { "scaled", 0.25f, 0.5f, 5 },
        { "real", 0.25f, 0.5f, 3 },
        { "real", 0.25f, 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsResumeAfterTheirSeconds(string kind, float seconds, float scale, int frames)
    {
        Time.TimeScale = scale;
        object wait = kind == "scaled" ? new WaitSeconds(seconds) : new WaitRealSeconds(seconds);
        _host.StartTask(Steps(wait));
        // Stops one frame short of the expected count, so a wait that ends early fails the next
        // check and one that ends late fails the last.
        for (int i = 1; i < frames; i++) GameLoop.Step(0.1f);
        Assert.DoesNotContain("t:2", _log);
        GameLoop.Step(0.1f);
        Assert.Contains("t:2", _log);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheEndOfFrameMoment()
    {
        var recorder = _host.SceneObject.AddComponent<MomentRecorder>();
        MomentRecorder.Log = new();
        _host.StartTask(Steps(WaitEndOfFrame.Instance));
        _log.Clear();
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "t:2" }, _log);
        Assert.Contains("r:end", MomentRecorder.Log);
        Assert.NotNull(recorder);
    }

    [Fact]
    public void OperationTaskAndCustomWaitsHoldUntilSatisfied()
    {
        var op = new ManualOperation();
        var flag = new Flag();
        // This one starts first because its handle is what the outer task yields.
        var inner = _host.StartTask(Steps(flag, "inner"));
        _host.StartTask(Steps(op, "op"));
        _host.StartTask(Steps(inner, "outer"));
        for (int i = 0; i < 3; i++) GameLoop.Step(0.01f);
        Assert.Equal(new[] { "inner:1", "op:1", "outer:1" }, _log);

        op.Finish();
        flag.Hold = false;
        GameLoop.Step(0.01f);
        // Two frames are allowed for all three to finish; the log fixes their order, not the frame
        // in which each resumed.
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "inner:1", "op:1", "outer:1", "inner:2", "op:2", "outer:2" }, _log);
    }

    [Fact]
    public void WaitsThatAreAlreadyOverOrEndInThePassDoNotCostAFrame()
    {
        var done = new ManualOperation();
        done.Finish();
        _host.StartTask(Steps(done, "done"));
        Assert.Equal(new[] { "done:1", "done:2" }, _log);         // went past at once

        _log.Clear();
        // The waiter comes first in the list; the task it waits on ends later in the same pass.
        var later = new Flag();
        TaskHandle? inner = null;
        // The iterator captures the variable, which is still null during its first step, so it
        // idles for a frame and logs "waiter:1" only after "inner:1".
        IEnumerator Waiter() { while (inner is null) yield return null; _log.Add("waiter:1"); yield return inner; _log.Add("waiter:2"); }
        _host.StartTask(Waiter());
        inner = _host.StartTask(Steps(later, "inner"));
        GameLoop.Step(0.01f);
        later.Hold = false;
        // No further frame follows, so the waiter, already passed over in this pass, has to be
        // looked at again once the inner task ends.
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "inner:1", "waiter:1", "inner:2", "waiter:2" }, _log);

        // A task that keeps yielding a finished operation gives the frame back after a while.
        int spins = 0;
        IEnumerator Spinner() { while (true) { spins++; yield return done; } }
        _host.StartTask(Spinner());
        GameLoop.Step(0.01f);
        // The count covers the turns taken in StartTask and in one Step; without a cap neither
        // call would return.
        Assert.InRange(spins, 2, 1000);
    }

    /// <summary>
    /// Yields the inner iterator itself, not a task handle. Only depth 0 waits a frame, so
    /// Nested(3) writes its four "in" entries inside StartTask and one frame then unwinds all the
    /// levels.
    /// </summary>
    IEnumerator Nested(int depth)
    {
        _log.Add("in " + depth);
        if (depth > 0) yield return Nested(depth - 1);
        else yield return null;
        _log.Add("out " + depth);
    }

    [Fact]
    public void NestedIteratorsRunToTheirEndBeforeTheOuterResumes()
    {
        _host.StartTask(Nested(3));
        Assert.Equal(new[] { "in 3", "in 2", "in 1", "in 0" }, _log);
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "in 3", "in 2", "in 1", "in 0", "out 0", "out 1", "out 2", "out 3" }, _log);
    }

    IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void StopByHandleStopsOnlyThatTask()
    {
        var a = _host.StartTask(Forever("a"));
        _host.StartTask(Forever("b"));
        _host.StopTask(a);
        _log.Clear();
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "b" }, _log);
        Assert.True(a.IsDone);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    [InlineData("disable, then deactivate")]
    public void TasksDieWithTheirComponent(string how)
    {
        var t1 = _host.StartTask(Forever("a"));
        var t2 = _host.StartTask(Forever("b"));
        switch (how)
        {
            case "destroy": EngineObject.DestroyImmediate(_host); break;
            case "deactivate": _host.SceneObject.SetActive(false); break;
            // Disabling alone leaves tasks running, so this case checks that deactivation still
            // ends the tasks of a behaviour that was disabled before.
            case "disable, then deactivate":
                _host.Enabled = false;
                _host.SceneObject.SetActive(false);
                break;
            default: _host.StopAllTasks(); break;
        }
        _log.Clear();
        GameLoop.Step(0.01f);
        GameLoop.Step(0.01f);
        Assert.Empty(_log);
        Assert.True(t1.IsDone && t2.IsDone);
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsTasks()
    {
        _host.StartTask(Forever("a"));
        _host.Enabled = false;
        _log.Clear();
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "a" }, _log);
    }

    IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    [Fact]
    public void AThrowingTaskEndsAndIsReported()
    {
        var t = _host.StartTask(Throws());
        // The exception does not leave Step: it ends the task and turns up in Reported, where
        // exactly one is expected.
        GameLoop.Step(0.01f);
        Assert.True(t.IsDone);
        Assert.IsType<InvalidOperationException>(Assert.Single(Reported));
    }

    [Fact]
    public void StartingOnAnInactiveObjectGivesAFinishedHandle()
    {
        _host.SceneObject.SetActive(false);
        var t = _host.StartTask(Steps(null));
        Assert.True(t.IsDone);
        // The empty log shows that the iterator was not entered at all, not even for the step that
        // otherwise runs inside StartTask.
        Assert.Empty(_log);
    }
}
