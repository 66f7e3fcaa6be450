using Gearwick.Engine;

/// <summary>
/// How the wrappers continue after a service call: on a pool thread (as the sign-in and document
/// clients do) or on the main thread (through <see cref="MainThread.Post"/>). Any thread.
/// </summary>
public static class ServiceTasks
{
    /// <summary>The text of a failed task's exception: the aggregate's message, which names every inner failure.</summary>
    public static string Describe(Task task) => task.Exception?.Message ?? "";

    /// <summary>The innermost message of a failed task.</summary>
    public static string Inner(Task task) => task.Exception?.GetBaseException().Message ?? "";

    public static void OnWorker(this Task task, Action<Task> then) =>
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public static void OnWorker<T>(this Task<T> task, Action<Task<T>> then) =>
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public static void OnMain(this Task task, Action<Task> then) =>
        task.ContinueWith(t => MainThread.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public static void OnMain<T>(this Task<T> task, Action<Task<T>> then) =>
        task.ContinueWith(t => MainThread.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Runs the function on the main thread and gives its result to the awaiting (pool) side.</summary>
    public static Task<T> OnMainThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>A task started with the call, or a failed task when starting threw (an exception while starting a request).</summary>
    public static Task<T> Start<T>(Func<Task<T>> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    /// <summary>A task started with the call, or a failed task when starting threw.</summary>
    public static Task Start(Func<Task> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException(e); }
    }
}
