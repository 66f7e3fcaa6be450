/// <summary>
/// One pending delayed call of the scheduler: a callback without arguments, or a callback with its
/// argument, and the game time it is due. Records are pooled; callers hold a
/// <see cref="ScheduledEventHandle"/> instead, so a record can be reused without an old handle
/// reaching the newer call.
/// </summary>
public sealed class ScheduledEvent
{
    Action? m_Callback;
    Action<object?>? m_CallbackArg;
    object? m_Argument;
    float m_EndTime;

    public Action? Callback { get => m_Callback; set => m_Callback = value; }

    public Action<object?>? CallbackArg { get => m_CallbackArg; set => m_CallbackArg = value; }

    public object? Argument { get => m_Argument; set => m_Argument = value; }

    public float EndTime { get => m_EndTime; set => m_EndTime = value; }

    /// <summary>The handle given out for the record's current use; null while the record is spare.</summary>
    internal ScheduledEventHandle? Handle { get; set; }

    /// <summary>Clears the references (the due time stays).</summary>
    public void Reset()
    {
        m_Callback = null;
        m_CallbackArg = null;
        m_Argument = null;
    }

    internal void Run()
    {
        if (m_Callback is not null) m_Callback();
        else m_CallbackArg?.Invoke(m_Argument);
    }
}

/// <summary>
/// What <see cref="SchedulerManager.Schedule(float, Action)"/> gives back: it names one scheduled call
/// and only that one, until the call runs or is cancelled.
/// </summary>
public sealed class ScheduledEventHandle
{
    internal ScheduledEventHandle(ScheduledEvent entry) { Entry = entry; }

    internal ScheduledEvent Entry { get; }

    /// <summary>True while the call it names is still waiting.</summary>
    public bool IsPending => ReferenceEquals(Entry.Handle, this);

    /// <summary>The game time the call is due, while it is pending; otherwise -1.</summary>
    public float EndTime => IsPending ? Entry.EndTime : -1f;
}
