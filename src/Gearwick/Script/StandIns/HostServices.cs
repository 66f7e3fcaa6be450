namespace Gearwick.Script.StandIns;

/// <summary>
/// The platform services the Lua helpers use, each replaceable (tests, other platforms). The
/// defaults are the desktop stand-ins; <see cref="Reset"/> puts them back.
/// </summary>
public static class HostServices
{
    /// <summary>Where the default attribution and analytics sinks keep their events (declared first: the sinks below start as it).</summary>
    public static RecordingEventSink DefaultEvents { get; } = new();

    public static IAndroidBridge Android { get; set; } = new DesktopAndroidBridge();
    public static IReviewFlow Review { get; set; } = new DesktopReviewFlow();
    public static IAttributionSink Attribution { get; set; } = DefaultEvents;
    public static IAnalyticsSink Analytics { get; set; } = DefaultEvents;
    public static IDeviceInfo Device { get; set; } = new MachineDeviceInfo();
    public static IReachability Network { get; set; } = new EngineReachability();
    public static IMemoryReportSource Memory { get; set; } = new EngineMemoryReportSource();
    public static IScreenOrientation Screen { get; set; } = new DesktopScreenOrientation();

    public static void Reset()
    {
        Android = new DesktopAndroidBridge();
        Review = new DesktopReviewFlow();
        Attribution = DefaultEvents;
        Analytics = DefaultEvents;
        Device = new MachineDeviceInfo();
        Network = new EngineReachability();
        Memory = new EngineMemoryReportSource();
        Screen = new DesktopScreenOrientation();
        DefaultEvents.Clear();
    }
}
