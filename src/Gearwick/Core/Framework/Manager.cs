using Gearwick.Engine;

/// <summary>Base of every manager registered on the facade; it finds the other managers through the registry by name.</summary>
public class Manager : View
{
    AppFacade? m_Facade;
    LuaManager? m_LuaMgr;
    SchedulerManager? m_Scheduler;

    public AppFacade facade => m_Facade ??= AppFacade.Instance;

    /// <summary>The Lua manager registered as "LuaManager", cached once found.</summary>
    public LuaManager? Lua
    {
        get
        {
            if (!EngineObject.Alive(m_LuaMgr)) m_LuaMgr = facade.GetManager<LuaManager>(ManagerName.Lua);
            return m_LuaMgr;
        }
    }

    /// <summary>The scheduler registered as "SchedulerManager", cached once found.</summary>
    public SchedulerManager? scheduler
    {
        get
        {
            if (!EngineObject.Alive(m_Scheduler)) m_Scheduler = AppFacade.Instance.GetManager<SchedulerManager>(ManagerName.Scheduler);
            return m_Scheduler;
        }
    }
}
