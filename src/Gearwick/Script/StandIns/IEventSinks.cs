namespace Gearwick.Script.StandIns;

/// <summary>The install-attribution service: an event name with text values.</summary>
public interface IAttributionSink
{
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> values);
}

/// <summary>The analytics service: an event name with its parameters in order.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
