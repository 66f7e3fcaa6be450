using Gearwick.Engine;

namespace Gearwick.Core.PendingManagers;

/// <summary>
/// Stand-in for the scheduler until its own class lands: the single instance on its own scene object
/// "Scheduler", which the start chain registers unchanged.
/// Lives in this namespace so the real (global) class takes over without a clash.
/// </summary>
public class SchedulerManager : Manager
{
    static SchedulerManager? s_Instance;

    public static SchedulerManager Instance
    {
        get
        {
            if (!Alive(s_Instance)) s_Instance = new SceneObject("Scheduler").AddComponent<SchedulerManager>();
            return s_Instance!;
        }
    }
}
