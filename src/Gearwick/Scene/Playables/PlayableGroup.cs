using Gearwick.Engine;
using Gearwick.Engine.Timeline;

namespace GameApp.ScenePlayable;

/// <summary>
/// An ordered list of timeline directors of which one plays at a time: Lua picks the entry, may chain
/// one follow-up, scales the speed, and hears when playback stops and when the timelines emit signals
/// (their receivers call <see cref="OnIntegerSignal"/> and <see cref="OnStringSignal"/>). An index
/// outside the list (other than -1, "none") is refused with a log line. Main thread only.
/// </summary>
public sealed class PlayableGroup : Behaviour
{
    public List<PlayableDirector> playableDirectors = new();
    public int index = -1;
    public string tag = "";
    public bool manualStop;

    int _currentIndex = -1;
    Action<int>? stoppedAction;
    Action<int>? signalActionInteger;
    Action<int, string>? signalActionString;
    int _nextPlayableIndex = -1;
    double _factor;
    readonly List<PlayableDirector> _subscribed = new();

    public int CurrentIndex => _currentIndex;

    protected override void OnCreated() => _currentIndex = index;

    protected override void OnStart()
    {
        foreach (var director in playableDirectors)
        {
            if (!Alive(director)) continue;
            director.stopped += PlayableStopped;
            _subscribed.Add(director);
        }
        if (_currentIndex >= 0 && Director(_currentIndex, "index") is { } first) first.Play();
    }

    /// <summary>The director at <paramref name="i"/>, or null with a log line when there is none.</summary>
    PlayableDirector? Director(int i, string what)
    {
        if (i >= 0 && i < playableDirectors.Count && Alive(playableDirectors[i])) return playableDirectors[i];
        EngineLog.LogError($"PlayableGroup {Name}: {what} {i} is not an entry of its {playableDirectors.Count} directors", this);
        return null;
    }

    public void Stop()
    {
        _nextPlayableIndex = -1;
        if (_currentIndex != -1) Director(_currentIndex, "current index")?.Stop();
    }

    public void PlayIndex(int playableIndex, int nextPlayableIndex = -1, double factor = 1.0)
    {
        if (Director(playableIndex, "index") is null) return;
        if (nextPlayableIndex != -1 && Director(nextPlayableIndex, "next index") is null) return;
        Stop();
        _currentIndex = playableIndex;
        var director = playableDirectors[playableIndex];
        director.Play();
        if (!director.playableGraph.IsValid()) return;
        director.playableGraph.GetRootPlayable(0).SetSpeed(factor);
        _nextPlayableIndex = nextPlayableIndex;
        _factor = factor;
    }

    void PlayableStopped(PlayableDirector director)
    {
        if (manualStop) return;
        if (_nextPlayableIndex < 0)
        {
            stoppedAction?.Invoke(_currentIndex);
            return;
        }
        PlayIndex(_nextPlayableIndex, -1, _factor);
        _nextPlayableIndex = -1;
    }

    PlayableGraph? CurrentGraph =>
        _currentIndex != -1 && Director(_currentIndex, "current index") is { } d && d.playableGraph.IsValid() ? d.playableGraph : null;

    public void SetSpeed(double factor)
    {
        _factor = factor;
        CurrentGraph?.GetRootPlayable(0).SetSpeed(factor);
    }

    /// <summary>Plays at the stored factor times <paramref name="factor"/>; the stored factor stays.</summary>
    public void MulSpeed(double factor) => CurrentGraph?.GetRootPlayable(0).SetSpeed(_factor * factor);

    public double GetSpeed() => _factor;

    /// <summary>The duration of the current entry's timeline, 0 when nothing plays.</summary>
    public double GetDuration() => CurrentGraph?.GetRootPlayable(0).GetDuration() ?? 0;

    public void SetStoppedAction(Action<int> action) => stoppedAction = action;

    public void RemoveStoppedAction() => stoppedAction = null;

    public void SetIntegerSignalAction(Action<int> action) => signalActionInteger = action;

    public void RemoveIntegerSignalAction() => signalActionInteger = null;

    public void SetStringSignalAction(Action<int, string> action) => signalActionString = action;

    public void RemoveStringSignalAction() => signalActionString = null;

    public void OnIntegerSignal(int index) => signalActionInteger?.Invoke(index);

    public void OnStringSignal(string args) => signalActionString?.Invoke(_currentIndex, args);

    void Unsubscribe()
    {
        stoppedAction = null;
        signalActionInteger = null;
        signalActionString = null;
        foreach (var director in _subscribed) director.stopped -= PlayableStopped;
        _subscribed.Clear();
    }

    protected override void OnDestroying() => Unsubscribe();

    protected override void OnQuitting() => Unsubscribe();
}
