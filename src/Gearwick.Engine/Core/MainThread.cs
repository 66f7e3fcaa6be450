using System.Collections.Concurrent;

namespace Gearwick.Engine;

/// <summary>
/// The game's main thread and a queue of work posted to it from other threads.
/// The frame loop drains the queue once per frame, before the frame updates.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Pending = new();
    static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Marks the calling thread as the main thread (the frame loop does this when it starts).</summary>
    public static void Claim() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs the action on the main thread at the next drain; safe from any thread.</summary>
    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Drops everything posted and not yet run (a fresh world in tests).</summary>
    internal static void Discard() => Pending.Clear();

    /// <summary>Runs everything posted so far. An action that throws is reported and the rest still run.</summary>
    public static void Drain(Action<Exception>? onError = null)
    {
        int count = Pending.Count;
        while (count-- > 0 && Pending.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { onError?.Invoke(e); }
        }
    }
}
