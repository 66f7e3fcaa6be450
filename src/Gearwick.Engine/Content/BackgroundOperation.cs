namespace Gearwick.Engine;

/// <summary>
/// An operation whose slow part (file reading) runs on a worker thread and whose result is made on the
/// main thread. Reading the result early forces completion: it waits for the worker and finishes at once.
/// </summary>
public abstract class BackgroundOperation : AsyncOperation
{
    readonly object _gate = new();
    Task<object?>? _work;
    bool _finished;

    /// <summary>Starts the worker part; its result goes to <see cref="Finish"/> on the main thread.</summary>
    private protected void StartWork(Func<object?> work)
    {
        _work = Task.Run(work);
        _work.ContinueWith(_ =>
        {
            if (MainThread.IsCurrent) FinishNow();
            else MainThread.Post(FinishNow);
        }, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Finishes with no worker part (the answer is already known).</summary>
    private protected void FinishWith(object? result)
    {
        _work = Task.FromResult(result);
        FinishNow();
    }

    /// <summary>Makes the result from the worker's answer. Runs once, on the main thread (or the forcing thread).</summary>
    private protected abstract void Finish(object? workResult);

    // The worker is done: its result is made now on the main thread instead of at the next drain.
    internal override bool IsDoneForWaiter
    {
        get
        {
            if (!IsDone && _work is { IsCompleted: true } && MainThread.IsCurrent) FinishNow();
            return IsDone;
        }
    }

    /// <summary>Waits for the worker part and completes now, unless already done.</summary>
    private protected void ForceCompletion()
    {
        if (IsDone) return;
        try { _work?.Wait(); }
        catch (AggregateException) { }
        FinishNow();
    }

    void FinishNow()
    {
        lock (_gate)
        {
            if (_finished) return;
            _finished = true;
        }
        object? result = null;
        if (_work is { IsCompletedSuccessfully: true }) result = _work.Result;
        else if (_work?.Exception is { } e) EngineLog.LogError(GetType().Name + " failed: " + e.GetBaseException().Message);
        try { Finish(result); }
        finally { Complete(); }
    }
}
