using Gearwick.Engine;

/// <summary>
/// One clock that follows the server rather than the device: a base in Unix seconds taken once (from a
/// server response's date, else from the device clock at start) advanced by the real time since start-up,
/// which does not jump when the user changes the device clock. Also keeps the local time-zone offset.
/// </summary>
public static class ServerTimestamp
{
    public static double baseServerTimestamp;

    /// <summary>Real time since start-up when the base was set; a double so long sessions keep their precision.</summary>
    public static double baseRealtimeSinceStartUp;

    /// <summary>Local time minus UTC in whole seconds; -1 until a base is set.</summary>
    public static int timezoneOffset = -1;

    /// <summary>The engine's real time since start-up in seconds (replaceable in tests).</summary>
    internal static Func<double> RealtimeSinceStartup = () => Time.RealtimeSinceStartupAsDouble;

    /// <summary>The local time zone, replaceable so the offset can be checked against a known zone.</summary>
    internal static Func<TimeZoneInfo> LocalZone = () => TimeZoneInfo.Local;

    public static void SetBaseServerTimestamp(DateTime time)
    {
        DateTime utc = time.ToUniversalTime();
        baseServerTimestamp = Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
        baseRealtimeSinceStartUp = RealtimeSinceStartup();
        // The zone's own offset at this instant: two separate clock reads could straddle a tick or a
        // daylight-saving change and give an offset that is a few ticks or an hour off.
        timezoneOffset = (int)(LocalZone().GetUtcOffset(utc).Ticks / TimeSpan.TicksPerSecond);
    }

    /// <summary>Sets the base from the device clock unless a base (a server's date) is already set.</summary>
    public static void CheckBaseServerTimestamp()
    {
        if (timezoneOffset == -1)
            SetBaseServerTimestamp(DateTime.UtcNow);
    }

    public static double GetServerTimestamp() =>
        baseServerTimestamp + RealtimeSinceStartup() - baseRealtimeSinceStartUp;

    public static int GetTimezoneOffset() => timezoneOffset;
}
