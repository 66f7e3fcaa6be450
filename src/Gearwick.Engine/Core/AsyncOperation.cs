namespace Gearwick.Engine;

/// <summary>
/// Something that finishes later: a bundle open, an asset read, a scene load, a web request.
/// Tasks can wait on it; <see cref="Completed"/> runs on the main thread once it is done.
/// </summary>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Runs once on the main thread when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>
    /// Done, checked by a task that waits on it: an operation whose slow part has already ended may
    /// finish here, so the task goes on in the same frame.
    /// </summary>
    internal virtual bool IsDoneForWaiter => IsDone;

    /// <summary>Marks the operation done and runs its completion callbacks. Call on the main thread.</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }

    /// <summary>Completes the operation from any thread: on the main thread now, otherwise at the next drain.</summary>
    protected void CompleteFromAnyThread()
    {
        if (MainThread.IsCurrent) Complete();
        else MainThread.Post(Complete);
    }
}
