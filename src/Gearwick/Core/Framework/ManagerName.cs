/// <summary>
/// Registry names of the managers. The frame timer is registered under the literal "Timer", not
/// <see cref="Timer"/>; "LogManager" and "UpdaterManager" are never registered.
/// </summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Game = "GameManager";
    public const string Timer = "TimeManager";
    public const string Resource = "ResourceManager";
    public const string Net = "NetManager";
    public const string Log = "LogManager";
    public const string Scheduler = "SchedulerManager";
    public const string Environment = "EnvironmentManager";
    public const string Updater = "UpdaterManager";
    public const string AnimationEvent = "AnimationEventManager";
    public const string Audio = "AudioManager";
}
