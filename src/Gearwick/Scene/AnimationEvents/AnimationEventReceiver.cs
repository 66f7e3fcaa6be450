using Gearwick.Engine;

/// <summary>
/// Sits on an animated object and takes the clip events that the animation-event manager added (and
/// authored dispatcher events), passing them to the manager, looked up by name each time, or to Lua.
/// The animator calls its methods by name. Main thread only.
/// </summary>
public sealed class AnimationEventReceiver : Behaviour
{
    static AnimationClipEventManager? Manager =>
        AppFacade.Instance.GetManager<AnimationClipEventManager>(ManagerName.AnimationEvent);

    public void AnimationEventHandler(int id) => Manager?.AnimationEventHandler(id);

    public void AnimationEventDirect(int id) => Manager?.AnimationEventDirect(id);

    public void AnimationEventDispatcher(string eventName) =>
        Manager?.AnimationEventDispatcher(eventName, SceneObject.InstanceId);

    /// <summary>Broadcasts the event's name through Lua "Event.Brocast".</summary>
    public void Dispatch(string eventName) => AnimationClipEventManager.Brocast(AnimationClipEventManager.CurrentState(), eventName);
}
