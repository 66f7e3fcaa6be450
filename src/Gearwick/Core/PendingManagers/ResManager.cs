namespace Gearwick.Core.PendingManagers;

/// <summary>
/// Stand-in for the resource manager until its own class lands; the start chain only calls its start.
/// Lives in this namespace so the real (global) class takes over without a clash.
/// </summary>
public class ResManager : Manager
{
    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;
}
