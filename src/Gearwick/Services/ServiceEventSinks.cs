using Gearwick.Script.StandIns;

/// <summary>
/// The attribution and analytics sinks of the host once the services start: each event is kept by
/// the recording sink (for tests and the developer) and sent to the service host's sink. Any thread;
/// sending never waits.
/// </summary>
public sealed class ServiceEventSinks(RecordingEventSink recorder) : IAttributionSink, IAnalyticsSink
{
    public const string Attribution = "attribution";
    public const string Analytics = "analytics";
    public const string GameAnalytics = "gameanalytics";
    public const string Crash = "crash";

    /// <summary>Puts the service sinks in place of the host's attribution and analytics sinks.</summary>
    public static void Install()
    {
        if (HostServices.Attribution is ServiceEventSinks) return;
        var sinks = new ServiceEventSinks(HostServices.DefaultEvents);
        HostServices.Attribution = sinks;
        HostServices.Analytics = sinks;
    }

    void IAttributionSink.LogEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        ((IAttributionSink)recorder).LogEvent(eventName, values);
        Send(Attribution, eventName, values);
    }

    void IAnalyticsSink.LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ((IAnalyticsSink)recorder).LogEvent(eventName, parameters);
        Send(Analytics, eventName, parameters);
    }

    /// <summary>An event of another sink (game analytics, crash reporting).</summary>
    public static void Send(string sink, string name, IEnumerable<KeyValuePair<string, string>> parameters) =>
        _ = ServiceHub.Clients.Events.LogAsync(sink, name, parameters.ToList());
}

/// <summary>The game-analytics SDK: start and the custom dimension that carries the media source. Any thread.</summary>
public static class GameAnalyticsSdk
{
    public static void Initialize() => ServiceEventSinks.Send(ServiceEventSinks.GameAnalytics, "initialize", []);

    public static void SetCustomDimension03(string value) =>
        ServiceEventSinks.Send(ServiceEventSinks.GameAnalytics, "custom_dimension_03", [new("value", value)]);
}

/// <summary>The crash reporter: the user id that later reports carry. Any thread.</summary>
public static class CrashReporter
{
    public static void SetUserId(string uid) => ServiceEventSinks.Send(ServiceEventSinks.Crash, "set_user_id", [new("uid", uid)]);
}
