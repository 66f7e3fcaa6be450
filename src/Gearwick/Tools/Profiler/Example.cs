using System.Globalization;
using Gearwick.Engine;

/// <summary>
/// Starts the profiler recorder's output folder when it starts: "{persistent}/TWProfiler/{local time}", the
/// time on a 24-hour clock so that runs twelve hours apart keep folders of their own. Main thread only.
/// </summary>
public sealed class Example : Behaviour
{
    protected override void OnStart() =>
        TWProfilerSDK.InitPath(Application.PersistentDataPath + "/TWProfiler/" + TWProfilerSDK.LocalNow().ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture));
}
