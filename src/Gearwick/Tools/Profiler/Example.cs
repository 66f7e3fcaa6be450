using System.Globalization;
using Gearwick.Engine;

/// <summary>Starts the profiler recorder's output folder when it starts: "{persistent}/TWProfiler/{local time}". Main thread only.</summary>
public sealed class Example : Behaviour
{
    protected override void OnStart() =>
        TWProfilerSDK.InitPath(Application.PersistentDataPath + "/TWProfiler/" + DateTime.Now.ToString("yyyy_MM_dd_hh_mm_ss", CultureInfo.InvariantCulture));
}
