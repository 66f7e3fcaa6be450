using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// One-shot delayed calls on the main thread: a callback runs once, in the first frame whose game time
/// has reached its due time. Lives on its own scene object "Scheduler"; the start-up command registers
/// the instance as "SchedulerManager". Entry records come from the type-keyed pool. A call that has
/// run, was cancelled or dropped lets go of its callback and argument at once, so the Lua references
/// behind them are released then and not when the collector finds them.
/// </summary>
public sealed class SchedulerManager : Manager
{
    public const string SceneObjectName = "Scheduler";

    static SchedulerManager? s_Instance;
    static bool m_Initialized;

    readonly List<ScheduledEvent> m_ActiveEvents = new();

    // The entries due in the current scan, each with the handle it had when the scan began: an entry
    // cancelled (and perhaps reused) by an earlier callback of the same scan is recognised and left alone.
    readonly List<(ScheduledEvent Entry, ScheduledEventHandle Handle)> m_Due = new();

    /// <summary>
    /// The single instance, created with its scene object on first use. Once made it is never made
    /// again: after its object was destroyed this is the destroyed instance and nothing is scheduled.
    /// The object survives scene loads: the registry keeps this instance for the whole run, and a
    /// single scene load must not silently end all scheduling.
    /// </summary>
    public static SchedulerManager Instance
    {
        get
        {
            if (!m_Initialized)
                new SceneObject(SceneObjectName) { SurvivesSceneLoad = true }.AddComponent<SchedulerManager>();
            return s_Instance!;
        }
    }

    /// <summary>The pending entries, in the order they were added.</summary>
    public List<ScheduledEvent> ActiveEvents => m_ActiveEvents;

    protected override void OnCreated()
    {
        m_Initialized = true;
        s_Instance = this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="delay"/> game seconds (now, when the delay
    /// is 0). Nothing is scheduled while the manager is disabled or gone.
    /// </summary>
    public static ScheduledEventHandle? Schedule(float delay, Action callback)
    {
        var instance = Instance;
        if (!EngineObject.Alive(instance) || !instance.Enabled)
        {
            DelegateFactory.Release(callback);
            return null;
        }
        if (delay == 0f)
        {
            try { callback?.Invoke(); }
            finally { DelegateFactory.Release(callback); }
            return null;
        }
        var entry = instance.Take(delay);
        entry.Callback = callback;
        return entry.Handle;
    }

    /// <summary>
    /// Runs <paramref name="callback"/>(<paramref name="arg"/>) after <paramref name="delay"/> game
    /// seconds (now, when the delay is 0). This form schedules also while the manager is disabled.
    /// </summary>
    public static ScheduledEventHandle? Schedule(float delay, Action<object?> callback, object? arg)
    {
        var instance = Instance;
        if (!EngineObject.Alive(instance))
        {
            ReleaseLuaValues(callback, arg);
            return null;
        }
        if (delay == 0f)
        {
            try { callback?.Invoke(arg); }
            finally { ReleaseLuaValues(callback, arg); }
            return null;
        }
        var entry = instance.Take(delay);
        entry.CallbackArg = callback;
        entry.Argument = arg;
        return entry.Handle;
    }

    /// <summary>
    /// Cancels the call the handle names, when it is still pending, and clears the caller's variable;
    /// otherwise nothing changes, the variable included.
    /// </summary>
    public static void Cancel(ref ScheduledEventHandle? handle)
    {
        if (handle is null || !handle.IsPending) return;
        var instance = Instance;
        if (!EngineObject.Alive(instance) || !instance.m_ActiveEvents.Remove(handle.Entry)) return;
        instance.Release(handle.Entry);
        handle = null;
    }

    ScheduledEvent Take(float delay)
    {
        var entry = PoolManager.Instance.Get<ScheduledEvent>();
        entry.Reset();
        entry.EndTime = Time.GameTime + delay;
        entry.Handle = new ScheduledEventHandle(entry);
        m_ActiveEvents.Add(entry);
        return entry;
    }

    void Release(ScheduledEvent entry)
    {
        entry.Handle = null;
        DelegateFactory.Release(entry.Callback);
        ReleaseLuaValues(entry.CallbackArg, entry.Argument);
        entry.Reset();
        PoolManager.Instance.Return(entry);
    }

    // A Lua table or function handed in as the argument is a reference of its own.
    static void ReleaseLuaValues(Action<object?>? callback, object? arg)
    {
        DelegateFactory.Release(callback);
        (arg as LuaRef)?.Dispose();
    }

    protected override void OnFrame()
    {
        float now = Time.GameTime;
        m_Due.Clear();
        // Latest first; entries added by the callbacks below wait for the next frame.
        for (int i = m_ActiveEvents.Count - 1; i >= 0; i--)
        {
            var entry = m_ActiveEvents[i];
            if (entry.EndTime <= now) m_Due.Add((entry, entry.Handle!));
        }
        try
        {
            foreach (var (entry, handle) in m_Due)
            {
                if (!handle.IsPending || !m_ActiveEvents.Remove(entry)) continue;
                entry.Handle = null;
                try { entry.Run(); }
                finally { Release(entry); }
            }
        }
        finally { m_Due.Clear(); }
    }

    protected override void OnDisabled()
    {
        foreach (var entry in m_ActiveEvents) Release(entry);
        m_ActiveEvents.Clear();
    }

    /// <summary>Lets tests start over with a fresh instance after the engine world was reset.</summary>
    internal static void ForgetInstance()
    {
        s_Instance = null;
        m_Initialized = false;
    }
}
