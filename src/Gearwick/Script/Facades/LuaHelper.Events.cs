using Gearwick.Script.StandIns;

public static partial class LuaHelper
{
    /// <summary>Sends the event to the attribution service, with strParam under "strParam" when given.</summary>
    public static void LogAFEvent(string eventName, string? strParam)
    {
        var values = new Dictionary<string, string>();
        if (strParam != null) values["strParam"] = strParam;
        HostServices.Attribution.LogEvent(eventName, values);
    }

    /// <summary>Sends the event to the analytics service, one parameter per table entry, in the table's order.</summary>
    public static void LogFireEvent(string key, Dictionary<string, string> table)
    {
        var parameters = table.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? "")).ToList();
        HostServices.Analytics.LogEvent(key, parameters);
    }

    /// <summary>Starts the application again and ends this run; a failure reaches the caller.</summary>
    public static void RestartApp() => HostServices.Android.RestartApplication();
}
