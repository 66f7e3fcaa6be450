using System.Collections.Concurrent;

namespace Gearwick.Lua;

/// <summary>
/// What the runtime asks of the program it runs in, beyond <see cref="LuaLog.Sink"/> (where its log
/// lines go), <see cref="LuaValueTypes.Register"/> (the host's value types) and
/// <see cref="LuaCoroutines.Register(LuaState, ILuaCoroutineDriver)"/> (who runs coroutine waits).
/// Every hook has a default that needs no host, so the runtime works and is tested on its own.
/// </summary>
public static class LuaHost
{
    static readonly ConcurrentQueue<Action> Pending = new();

    /// <summary>
    /// Runs work on the thread that uses the states, later; called from any thread (a finalizer's release
    /// of a Lua reference). By default the work waits in a queue until <see cref="RunPosted"/>.
    /// </summary>
    public static Action<Action> Post { get; set; } = Pending.Enqueue;

    /// <summary>Runs what the default <see cref="Post"/> queued so far; call it on the thread that uses the states.</summary>
    public static void RunPosted()
    {
        int count = Pending.Count;
        while (count-- > 0 && Pending.TryDequeue(out var action)) action();
    }

    /// <summary>
    /// True for a host object that is destroyed: it reaches Lua as nil, and a userdata Lua still holds
    /// for it reads as nil. Null when the host has no such objects.
    /// </summary>
    public static Func<object, bool>? IsDestroyed { get; set; }
}
