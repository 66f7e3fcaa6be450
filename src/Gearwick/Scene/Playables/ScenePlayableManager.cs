using System.Numerics;
using Gearwick.Engine;
using GameApp.ScenePlayable;

namespace Framework.Manager;

/// <summary>
/// The process-wide registry of scene playables by event name. Lua plays, pauses or stops every
/// playable of a name, or fires an event near a point so that the nearest trigger of that name plays.
/// An event that finds nobody is kept as pending (one entry per name, kind, position and radius) and
/// offered to every playable of its name that registers later. Lists are copied before they are
/// walked, since a playable (or Lua behind it) may register or leave during the walk. Main thread only.
/// </summary>
public sealed class ScenePlayableManager
{
    static ScenePlayableManager? s_Instance;

    public readonly Dictionary<string, List<ScenePlayableObject>> PlayableDict = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<PlayableEvent>> _unReceivedDict = new(StringComparer.Ordinal);
    Vector3 _senderPosition;

    public static ScenePlayableManager Instance => s_Instance ??= new ScenePlayableManager();

    /// <summary>Starts from an empty registry (tests start each world from scratch).</summary>
    internal static void ForgetInstance() => s_Instance = null;

    internal IReadOnlyList<PlayableEvent> Pending(string eventName) =>
        _unReceivedDict.TryGetValue(eventName, out var list) ? list : Array.Empty<PlayableEvent>();

    public void RegisterPlayable(ScenePlayableObject? playable)
    {
        if (!EngineObject.Alive(playable) || string.IsNullOrEmpty(playable!.eventName)) return;
        if (PlayableDict.TryGetValue(playable.eventName, out var list) && list.Contains(playable))
        {
            EngineLog.LogWarning(string.Format("event name:{0}, already exsit!", playable.eventName));
            return;
        }
        if (list is null) PlayableDict[playable.eventName] = list = new List<ScenePlayableObject>();
        list.Add(playable);
        TriggerUnReceived(playable);
    }

    public void DeRegisterPlayable(ScenePlayableObject? playable)
    {
        if (playable is null || string.IsNullOrEmpty(playable.eventName)) return;
        if (!PlayableDict.TryGetValue(playable.eventName, out var list))
        {
            EngineLog.LogWarning(string.Format("event name:{0}, not registered!", playable.eventName));
            return;
        }
        list.Remove(playable);
        if (list.Count == 0) PlayableDict.Remove(playable.eventName);
    }

    public List<ScenePlayableObject>? GetPlayableObjectList(string eventName) =>
        eventName is not null && PlayableDict.TryGetValue(eventName, out var list) ? list : null;

    public ScenePlayableObject? GetPlayableObject(string eventName) =>
        GetPlayableObjectList(eventName) is { Count: > 0 } list ? list[0] : null;

    public void OnReceiveEventPlayable(string eventName) => OnReceiveEventPlayable(eventName, ScenePlayableUtil.EVENT_OP_PLAY);

    /// <summary>Plays, pauses or stops every playable of the name; with none, the event waits (as play).</summary>
    public void OnReceiveEventPlayable(string eventName, string operation)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (!PlayableDict.TryGetValue(eventName, out var list) || list.Count == 0)
        {
            RegisterUnReceived(new PlayableEvent(eventName, TriggerType.Event));
            return;
        }
        foreach (var playable in list.ToArray())
        {
            if (!EngineObject.Alive(playable)) continue;
            switch (operation)
            {
                case ScenePlayableUtil.EVENT_OP_PLAY: playable.Play(); break;
                case ScenePlayableUtil.EVENT_OP_PAUSE: playable.Pause(); break;
                case ScenePlayableUtil.EVENT_OP_STOP: playable.Stop(); break;
            }
        }
    }

    public void TriggerEventNearby(SceneObject? sender, string eventName, bool triggerAllFlag = false) =>
        TriggerEventNearby(sender, eventName, ScenePlayableUtil.DEFALUT_OVERLAP_RADIUS, triggerAllFlag);

    public void TriggerEventNearby(SceneObject? sender, string eventName, float radius, bool triggerAllFlag)
    {
        if (!EngineObject.Alive(sender)) return;
        TriggerEventNearby(sender!.Transform.Position, eventName, radius, triggerAllFlag);
    }

    /// <summary>Plays the nearest trigger of the name within the radius (every one, nearest first, with the flag).</summary>
    public void TriggerEventNearby(Vector3 senderPosition, string eventName, float radius, bool triggerAllFlag)
    {
        _senderPosition = senderPosition;
        var found = Physics.OverlapSphere(senderPosition, radius, ScenePlayableUtil.ReceiverLayer).ToList();
        found.Sort(CompareColliderWithDist);
        bool matched = false;
        foreach (var collider in found)
        {
            if (!EngineObject.Alive(collider)) continue;
            var playable = collider.SceneObject.GetComponents<ScenePlayableObject>()
                .FirstOrDefault(p => string.Equals(p.eventName, eventName, StringComparison.Ordinal));
            if (playable is null) continue;
            playable.Play();
            matched = true;
            if (!triggerAllFlag) break;
        }
        if (!matched) RegisterUnReceived(new PlayableEvent(eventName, TriggerType.Nearby, senderPosition, radius));
    }

    int CompareColliderWithDist(Collider a, Collider b) =>
        Vector3.Distance(_senderPosition, a.Transform.Position).CompareTo(Vector3.Distance(_senderPosition, b.Transform.Position));

    public void RegisterUnReceived(PlayableEvent playableEvent)
    {
        if (!_unReceivedDict.TryGetValue(playableEvent.eventName, out var list))
            _unReceivedDict[playableEvent.eventName] = list = new List<PlayableEvent>();
        if (list.Any(e => e.SameAs(playableEvent))) return;
        list.Add(playableEvent);
    }

    /// <summary>Plays the new playable once for each pending event of its name that it accepts; the events stay.</summary>
    public void TriggerUnReceived(ScenePlayableObject playable)
    {
        if (!_unReceivedDict.TryGetValue(playable.eventName, out var list)) return;
        foreach (var pending in list.ToArray())
        {
            if (!EngineObject.Alive(playable)) return;
            if (pending.IsAcceptable(playable)) playable.Play();
        }
    }

    public void DeregisterUnReceived(PlayableEvent playableEvent)
    {
        if (!_unReceivedDict.TryGetValue(playableEvent.eventName, out var list)) return;
        list.Remove(playableEvent);
        if (list.Count == 0) _unReceivedDict.Remove(playableEvent.eventName);
    }
}
