using Gearwick.Engine;

/// <summary>
/// The command behind "StartUp": it registers the nine managers on the facade in their fixed order
/// and starts the game manager, which runs the rest of the start chain.
/// </summary>
public class StartUpCommand : ControllerCommand
{
    /// <summary>The frame timer is registered under this literal, not under <see cref="ManagerName.Timer"/>.</summary>
    public const string TimerName = "Timer";

    public override void Execute(IMessage message)
    {
        if (!Util.CheckEnvironment()) return;
        var app = AppFacade.Instance;
        app.AddManager<ResManager>(ManagerName.Resource);
        app.AddManager<NetManager>(ManagerName.Net);
        app.AddManager<LuaManager>(ManagerName.Lua);
        // The scheduler keeps its own scene object; its single instance is registered as it is.
        app.AddManager(ManagerName.Scheduler, SchedulerManager.Instance);
        app.AddManager<GameManager>(ManagerName.Game);
        app.AddManager<EnvironmentManager>(ManagerName.Environment);
        app.AddManager<AnimationClipEventManager>(ManagerName.AnimationEvent);
        app.AddManager<AudioManager>(ManagerName.Audio);
        app.AddManager<GameApp.Util.Timer>(TimerName);

        var game = app.GetManager<GameManager>(ManagerName.Game)
            ?? throw new InvalidOperationException("the start-up found no \"GameManager\" in the manager registry");
        try
        {
            game.Initlize();
        }
        catch (Exception e)
        {
            // A failing step ends the start chain there; nothing retries. It is reported the way the
            // engine reports a failed task, so it reaches the console and the log file as an exception.
            EngineLog.LogException(e, game);
        }
    }
}
