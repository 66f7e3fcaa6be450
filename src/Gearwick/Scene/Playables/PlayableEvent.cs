using System.Numerics;
using Gearwick.Engine;

namespace GameApp.ScenePlayable;

/// <summary>How an event reaches its playables.</summary>
public enum TriggerType
{
    /// <summary>Sent by name.</summary>
    Event = 0,
    /// <summary>Sent at a position, to the nearest trigger playable.</summary>
    Nearby = 1,
}

/// <summary>
/// An event that found no playable yet: kept by the registry and offered to every playable of its
/// name that registers later. Main thread only.
/// </summary>
public sealed class PlayableEvent
{
    public string eventName;
    public TriggerType triggerType;
    public Vector3 triggerPosition;
    public float triggerRadius;

    public PlayableEvent(string eventName, TriggerType triggerType) : this(eventName, triggerType, Vector3.Zero, 0) { }

    public PlayableEvent(string eventName, TriggerType triggerType, Vector3 triggerPosition, float triggerRadius)
    {
        this.eventName = eventName;
        this.triggerType = triggerType;
        this.triggerPosition = triggerPosition;
        this.triggerRadius = triggerRadius;
    }

    /// <summary>Events by name go to playables that are not triggers; nearby events to triggers within the radius.</summary>
    public bool IsAcceptable(ScenePlayableObject? playable)
    {
        if (!EngineObject.Alive(playable)) return false;
        if (!playable!.isTrigger) return triggerType == TriggerType.Event && string.Equals(eventName, playable.eventName, StringComparison.Ordinal);
        return IsAcceptable(playable.Transform.Position);
    }

    public bool IsAcceptable(Vector3 receiverPosition) =>
        triggerType == TriggerType.Nearby && Vector3.Distance(triggerPosition, receiverPosition) < triggerRadius;

    public bool IsAcceptable(string name) =>
        triggerType == TriggerType.Event && string.Equals(eventName, name, StringComparison.Ordinal);

    /// <summary>The same pending event: name, kind, position and radius all equal.</summary>
    internal bool SameAs(PlayableEvent other) =>
        string.Equals(eventName, other.eventName, StringComparison.Ordinal) && triggerType == other.triggerType
        && triggerPosition == other.triggerPosition && triggerRadius == other.triggerRadius;
}
