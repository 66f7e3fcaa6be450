using Gearwick.Engine;

/// <summary>
/// Takes authored clip events "OnAnimationEvent" with a text and hands them to the Lua function
/// "OnAnimationEvent" with the object's name. The animator calls it by name. Main thread only.
/// </summary>
public sealed class AnimationEventEntry : Behaviour
{
    LuaManager? luaManager;

    protected override void OnCreated() => luaManager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    public void OnAnimationEvent(string value)
    {
        EngineLog.Log("OnAnimationEvent is called with: " + value);
        var state = AnimationClipEventManager.StateSource is not null ? AnimationClipEventManager.StateSource() : luaManager?.State;
        if (state is null) return;
        try { state.CallFunction("OnAnimationEvent", Name, value); }
        catch (Exception e) { EngineLog.LogError("OnAnimationEvent: " + e.Message, this); }
    }
}
