namespace Gearwick.Engine;

/// <summary>All running tasks, stepped by the frame loop: once after the frame updates, and at end of frame.</summary>
internal static class TaskScheduler
{
    static readonly List<TaskHandle> Running = new();

    public static int Count => Running.Count;

    public static void Add(TaskHandle handle) => Running.Add(handle);

    // Extra rounds of one pass for tasks whose operation or task ended during the pass.
    const int FollowUpRounds = 8;

    /// <summary>
    /// Steps every task whose wait is over; a task waiting on an operation or a task that ended during
    /// the pass is stepped again in it. Tasks started during the pass wait for the next one.
    /// </summary>
    public static void StepAll()
    {
        int n = Running.Count;
        bool anyDone = Pass(endOfFrame: false, sweep: false);
        for (int round = 0; round < FollowUpRounds && FollowUp(n, ref anyDone); round++) { }
        if (anyDone) Running.RemoveAll(t => !t.IsRunning);
    }

    // Steps, among the first n tasks (ended ones stay in place until the pass is over), those waiting on
    // an operation or a task that is over now; notes in anyDone when one of them ends.
    static bool FollowUp(int n, ref bool anyDone)
    {
        bool stepped = false;
        for (int i = 0; i < n; i++)
        {
            var t = Running[i];
            if (!t.WaitsOnOperationOrTask || !t.IsReady()) continue;
            stepped = true;
            if (!t.Step()) anyDone = true;
        }
        return stepped;
    }

    /// <summary>Steps the tasks that wait for the end of the frame.</summary>
    public static void StepEndOfFrame() => Pass(endOfFrame: true, sweep: true);

    // One pass over the tasks there are now; returns whether some ended (swept out when asked).
    static bool Pass(bool endOfFrame, bool sweep)
    {
        int n = Running.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = Running[i];
            if (!t.IsRunning) { anyDone = true; continue; }
            bool due = endOfFrame ? t.WaitsForEndOfFrame : !t.WaitsForEndOfFrame && t.IsReady();
            if (!due) continue;
            if (!t.Step()) anyDone = true;
        }
        if (anyDone && sweep) Running.RemoveAll(t => !t.IsRunning);
        return anyDone;
    }

    public static void Clear()
    {
        foreach (var t in Running.ToArray()) t.Finish();
        Running.Clear();
    }
}
