/// <summary>
/// The animation-event manager, registered as "AnimationEventManager". The start chain only needs it
/// registered; the animation events come with the animation work.
/// </summary>
public class AnimationClipEventManager : Manager
{
}
