namespace Gearwick.Script.StandIns;

/// <summary>One event as a sink received it: name and parameters in the order given.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}

/// <summary>
/// Attribution and analytics stand-in that keeps every event it receives, for tests and for the
/// developer to read; thread-safe, since host callers may log from service continuations.
/// </summary>
public sealed class RecordingEventSink : IAttributionSink, IAnalyticsSink
{
    readonly List<RecordedEvent> m_Events = [];

    public IReadOnlyList<RecordedEvent> Events
    {
        get { lock (m_Events) return m_Events.ToArray(); }
    }

    public void Clear()
    {
        lock (m_Events) m_Events.Clear();
    }

    void IAttributionSink.LogEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        Add(new RecordedEvent(eventName, values.ToArray()));

    void IAnalyticsSink.LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Add(new RecordedEvent(eventName, parameters.ToArray()));

    void Add(RecordedEvent e)
    {
        lock (m_Events) m_Events.Add(e);
    }
}
