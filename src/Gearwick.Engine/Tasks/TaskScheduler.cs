namespace Gearwick.Engine;

/// <summary>All running tasks, stepped by the frame loop: once after the frame updates, and at end of frame.</summary>
internal static class TaskScheduler
{
    static readonly List<TaskHandle> Running = new();

    public static int Count => Running.Count;

    public static void Add(TaskHandle handle) => Running.Add(handle);

    /// <summary>Steps every task whose wait is over. Tasks started during the pass wait for the next one.</summary>
    public static void StepAll() => Pass(endOfFrame: false);

    /// <summary>Steps the tasks that wait for the end of the frame.</summary>
    public static void StepEndOfFrame() => Pass(endOfFrame: true);

    static void Pass(bool endOfFrame)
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
        if (anyDone) Running.RemoveAll(t => !t.IsRunning);
    }

    public static void Clear()
    {
        foreach (var t in Running.ToArray()) t.Finish();
        Running.Clear();
    }
}
