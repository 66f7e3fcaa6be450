/*
 * Checks SchedulerManager by stepping the game loop and comparing the order in which callbacks
 * ran. Schedule returns a handle for a waiting entry, GameLoop.Step runs those that are due, and
 * Cancel takes the handle by reference. Entries are records borrowed from PoolManager and given
 * back after use, so several tests watch the spare count or hold on to old handles. ScriptWorld
 * forgets the scheduler instance before and after a test, so one test's scheduler does not reach
 * the next.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public class SchedulerManagerTests : IDisposable
{
    readonly ScriptWorld world = new();
    /// <summary>
    /// Names of the callbacks in the order they ran, which is what most tests compare.
    /// </summary>
    readonly List<string> ran = new();

    public void Dispose() => world.Dispose();

    Action Note(string name) => () => ran.Add(name);

    [Fact]
    public void ZeroDelayRunsAtOnceAndSchedulesNothing()
    {
        // A delay of 0 runs the callback inside the call, so there is nothing to cancel and the
        // handle is null. This holds for both overloads.
        Assert.Null(SchedulerManager.Schedule(0f, Note("now")));
        Assert.Null(SchedulerManager.Schedule(0f, arg => ran.Add("arg " + arg), 5));

        Assert.Equal(["now", "arg 5"], ran);
        Assert.Empty(SchedulerManager.Instance.ActiveEvents);
    }

    [Fact]
    public void DueEntriesRunOnceLatestFirstAndLaterOnesWait()
    {
        SchedulerManager.Schedule(0.1f, Note("a"));
        SchedulerManager.Schedule(0.1f, Note("b"));
        SchedulerManager.Schedule(0.5f, Note("late"));
        // A negative delay is not treated like 0: the entry is queued and runs in the next step.
        SchedulerManager.Schedule(-1f, arg => ran.Add((string)arg!), "overdue");

        GameLoop.Step(0.05f);
        Assert.Equal(["overdue"], ran);
        // At 0.11 s both "a" and "b" are due, and the scan goes from the newest entry back, so "b"
        // comes first. The ten steps after it pass 0.5 s by far, which would also show an entry
        // running twice.
        GameLoop.Step(0.06f);
        Assert.Equal(["overdue", "b", "a"], ran);
        for (int i = 0; i < 10; i++) GameLoop.Step(0.1f);
        Assert.Equal(["overdue", "b", "a", "late"], ran);
        Assert.Empty(SchedulerManager.Instance.ActiveEvents);
    }

    [Fact]
    public void AnEntryAddedByACallbackWaitsForTheNextFrame()
    {
        // "inner" is overdue from the moment it is added, yet the scan in progress does not reach
        // it.
        SchedulerManager.Schedule(0.01f, () => { ran.Add("outer"); SchedulerManager.Schedule(-1f, Note("inner")); });

        GameLoop.Step(0.02f);
        Assert.Equal(["outer"], ran);
        GameLoop.Step(0.02f);
        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void CancelClearsTheVariableOnlyWhilePending()
    {
        var pending = SchedulerManager.Schedule(1f, Note("never"));
        SchedulerManager.Cancel(ref pending);
        Assert.Null(pending);

        var done = SchedulerManager.Schedule(0.01f, Note("ran"));
        GameLoop.Step(0.02f);
        // Cancel may clear the variable it is given, so a copy is passed and "done" still holds
        // the handle to compare with. The entry has already run, and the copy is left as it was.
        var kept = done;
        SchedulerManager.Cancel(ref kept);

        Assert.Same(done, kept);
        Assert.Equal(["ran"], ran);
    }

    [Fact]
    public void AStaleHandleCannotCancelANewerEntry()
    {
        var old = SchedulerManager.Schedule(0.01f, Note("first"));
        GameLoop.Step(0.02f);
        // The pool hands the same record to the next entry.
        var newer = SchedulerManager.Schedule(0.01f, Note("second"));

        // Both entries used the same record, so a match on the record alone would cancel "second".
        // The old handle is recognised as spent: it is not cleared, and "second" runs.
        SchedulerManager.Cancel(ref old);
        GameLoop.Step(0.02f);

        Assert.Equal(["first", "second"], ran);
        Assert.NotNull(old);
        Assert.False(newer!.IsPending);
    }

    [Fact]
    public void CancellingFromACallbackNeitherSkipsNorRepeats()
    {
        SchedulerManager.Schedule(0.01f, Note("a"));
        var b = SchedulerManager.Schedule(0.01f, Note("b"));
        SchedulerManager.Schedule(0.01f, Note("c"));
        // Added last, so it runs first and changes the list while the scan is on its way down
        // through c, b and a. "b" must drop out, "a" must still get its turn, and neither "d" nor
        // "c" may run again.
        SchedulerManager.Schedule(0.01f, () =>
        {
            ran.Add("d");
            SchedulerManager.Cancel(ref b);
            // Takes b's record from the pool at once; the new entry must wait for the next frame.
            SchedulerManager.Schedule(-1f, Note("x"));
        });

        GameLoop.Step(0.02f);
        Assert.Equal(["d", "c", "a"], ran);
        GameLoop.Step(0.02f);
        Assert.Equal(["d", "c", "a", "x"], ran);
    }

    [Fact]
    public void AFailingCallbackEndsTheScanAndItsEntryGoesBackToThePool()
    {
        // Being older, this entry comes after the throwing one in the scan. The exception ends
        // that frame's scan, so it stays queued and runs in the next frame.
        SchedulerManager.Schedule(0.01f, Note("next frame"));
        SchedulerManager.Schedule(0.01f, () => throw new InvalidOperationException("bad callback"));
        // Counted while both records are in use, so the failed entry's return shows as one more.
        int spares = PoolManager.Instance.SpareCount<ScheduledEvent>();

        GameLoop.Step(0.02f);
        Assert.Empty(ran);
        Assert.Equal(spares + 1, PoolManager.Instance.SpareCount<ScheduledEvent>());
        Assert.Contains(world.Lines(LogType.Exception), l => l.Contains("bad callback", StringComparison.Ordinal));

        GameLoop.Step(0.02f);
        Assert.Equal(["next frame"], ran);
    }

    [Fact]
    public void DisablingDropsEveryEntryIntoThePool()
    {
        var scheduler = SchedulerManager.Instance;
        var handle = SchedulerManager.Schedule(0.01f, Note("dropped"));
        SchedulerManager.Schedule(0.01f, _ => ran.Add("dropped too"), null);
        int spares = PoolManager.Instance.SpareCount<ScheduledEvent>();

        // Disabling empties the queue. Until it is enabled again, the overload without an argument
        // returns null, while the one with an argument still queues its entry, which runs after
        // enabling.
        scheduler.Enabled = false;
        Assert.Null(SchedulerManager.Schedule(0.01f, Note("refused")));
        Assert.NotNull(SchedulerManager.Schedule(0.01f, _ => ran.Add("with argument"), null));
        scheduler.Enabled = true;
        GameLoop.Step(0.02f);

        Assert.Equal(["with argument"], ran);
        Assert.False(handle!.IsPending);
        // Both dropped entries went back; the one scheduled while disabled was taken and returned.
        Assert.Equal(spares + 2, PoolManager.Instance.SpareCount<ScheduledEvent>());
    }

    [Fact]
    public void TheInstanceLivesOnItsOwnObjectAndIsNotRemadeOnceDestroyed()
    {
        var scheduler = SchedulerManager.Instance;
        Assert.Equal("Scheduler", scheduler.SceneObject.Name);
        Assert.Same(scheduler, SchedulerManager.Instance);

        // Once its object is destroyed no new scheduler is made, and Schedule returns null. Even a
        // delay of 0 does not run its callback then.
        EngineObject.DestroyImmediate(scheduler.SceneObject);

        Assert.Null(SchedulerManager.Schedule(1f, Note("x")));
        Assert.Null(SchedulerManager.Schedule(0f, Note("x")));
        Assert.Empty(ran);
    }

    [Fact]
    public void ASingleSceneLoadKeepsTheSchedulerAndItsEntries()
    {
        SchedulerManager.Schedule(0.05f, Note("after load"));
        // An empty scene is enough: loading it in Single mode replaces the current one, which the
        // scheduler's object and its waiting entry must survive.
        SceneManager.RegisterSceneSource("Next", () => """{"version": 1, "objects": []}""");

        SceneManager.LoadScene("Next", LoadSceneMode.Single);
        GameLoop.Step(0.1f);

        Assert.True(EngineObject.Alive(SchedulerManager.Instance));
        Assert.Equal(["after load"], ran);
        Assert.NotNull(SchedulerManager.Schedule(1f, Note("later")));
    }

    [Fact]
    public void LuaSchedulesAndCancelsThroughTheBindings()
    {
        HostBindings.Bind(world.State.Types, HostBindings.ScriptComponents);
        // The log is joined newest first, hence "arg,plain". Cancel's result stands for its
        // by-reference argument, so after a successful cancel "cleared" is nil.
        world.State.DoString("""
            log = {}
            SchedulerManager.Schedule(0.01, function() log[#log + 1] = 'plain' end)
            SchedulerManager.Schedule(0.01, function(a) log[#log + 1] = a end, 'arg')
            local h = SchedulerManager.Schedule(0.01, function() log[#log + 1] = 'cancelled' end)
            cleared = SchedulerManager.Cancel(h)
            """);
        GameLoop.Step(0.02f);

        Assert.Equal("arg,plain", world.State.DoString("return table.concat(log, ',')")[0]);
        Assert.Null(world.Global("cleared"));
    }
}
