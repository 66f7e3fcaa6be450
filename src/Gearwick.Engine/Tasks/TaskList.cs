/*
 * Starts a behaviour's tasks, running each to its first wait at once and leaving later steps to
 * the shared TaskScheduler, and ends them singly or together.
 */
using System.Collections;

namespace Gearwick.Engine;

/// <summary>The tasks of one behaviour.</summary>
internal sealed class TaskList
{
    readonly List<TaskHandle> _tasks = new();

    public int Count
    {
        get
        {
            _tasks.RemoveAll(t => t.IsDone);
            return _tasks.Count;
        }
    }

    public TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner, routine);
        _tasks.Add(handle);
        TaskScheduler.Add(handle);
        handle.Step();
        return handle;
    }

    public void Stop(TaskHandle handle)
    {
        handle.Finish();
        _tasks.Remove(handle);
    }

    public void StopAll()
    {
        if (_tasks.Count == 0) return;
        // Copied and cleared first, because Finish disposes iterators, whose finally blocks may
        // change this list.
        var all = _tasks.ToArray();
        _tasks.Clear();
        foreach (var t in all) t.Finish();
    }
}
