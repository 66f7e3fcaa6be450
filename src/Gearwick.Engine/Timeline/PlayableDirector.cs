namespace Gearwick.Engine.Timeline;

/// <summary>Whether a director plays.</summary>
public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>What a director does at the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops (and says so through <see cref="PlayableDirector.stopped"/>).</summary>
    None = 0,
    /// <summary>Stays on the last moment.</summary>
    Hold = 1,
    Loop = 2,
}

/// <summary>A saved track binding: the track's name and the object it drives.</summary>
public sealed class DirectorBinding
{
    public string track = "";
    public EngineObject? target;
}

/// <summary>
/// Runs a <see cref="TimelineAsset"/> on its object: play, pause, stop, a speed through the root
/// playable of its <see cref="playableGraph"/>, play on awake (when the component starts), and the
/// <see cref="stopped"/> notification when it stops (at the end, or by <see cref="Stop"/>). Each frame
/// every track is evaluated with its bound object over the span of time passed. Main thread only.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    public TimelineAsset? playableAsset;
    public bool playOnAwake = true;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.None;
    public List<DirectorBinding> bindings = new();

    [NonSerialized] public double time;
    PlayableGraph _graph = Invalid();
    bool _fresh;
    readonly Dictionary<TrackAsset, object?> _bound = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised when the director stops.</summary>
    public event Action<PlayableDirector>? stopped;

    /// <summary>Raised when play starts.</summary>
    public event Action<PlayableDirector>? played;

    public PlayState state { get; private set; } = PlayState.Paused;

    public PlayableGraph playableGraph => _graph;

    public double duration => playableAsset?.Duration ?? 0;

    static PlayableGraph Invalid() => new(null!) { Destroyed = true };

    /// <summary>Starts from the beginning, or resumes a paused timeline.</summary>
    public void Play()
    {
        if (playableAsset is null) return;
        if (state == PlayState.Playing) return;
        if (!_graph.IsValid())
        {
            _graph = new PlayableGraph(this);
            time = 0;
            _fresh = true;
        }
        state = PlayState.Playing;
        played?.Invoke(this);
        if (_fresh) Evaluate(time);
    }

    public void Play(TimelineAsset asset)
    {
        if (!ReferenceEquals(asset, playableAsset)) { StopQuietly(); playableAsset = asset; }
        Play();
    }

    public void Pause()
    {
        if (_graph.IsValid()) state = PlayState.Paused;
    }

    public void Resume() => Play();

    /// <summary>Stops and rewinds; a director that was playing or paused says so.</summary>
    public void Stop()
    {
        if (!_graph.IsValid()) return;
        StopQuietly();
        stopped?.Invoke(this);
    }

    void StopQuietly()
    {
        if (!_graph.IsValid()) return;
        _graph.Destroyed = true;
        state = PlayState.Paused;
        time = 0;
        if (playableAsset is not null) foreach (var track in playableAsset.GetOutputTracks()) track.OnStopped(GetGenericBinding(track));
    }

    /// <summary>The object <paramref name="track"/> drives (set by code or saved by track name).</summary>
    public object? GetGenericBinding(TrackAsset? track)
    {
        if (track is null) return null;
        if (_bound.TryGetValue(track, out var o)) return o;
        return bindings.FirstOrDefault(b => b is not null && b.track == track.name)?.target;
    }

    public void SetGenericBinding(TrackAsset? track, object? target)
    {
        if (track is null) return;
        _bound[track] = target;
    }

    /// <summary>Moves the time to <paramref name="seconds"/> and evaluates the tracks there.</summary>
    public void Evaluate(double seconds)
    {
        if (playableAsset is null) return;
        double from = _fresh ? -1 : time;
        _fresh = false;
        time = seconds;
        foreach (var track in playableAsset.GetOutputTracks().ToArray())
        {
            if (track.muted) continue;
            try { track.Evaluate(this, GetGenericBinding(track), from, seconds); }
            catch (Exception e) { MomentErrors.Report(e, this); }
        }
    }

    protected internal override void OnStart()
    {
        if (playOnAwake && playableAsset is not null && state != PlayState.Playing) Play();
    }

    protected internal override void OnFrame()
    {
        if (state != PlayState.Playing || !_graph.IsValid() || playableAsset is null) return;
        double next = time + Time.DeltaTime * _graph.RootSpeed;
        double end = duration;
        if (next < end) { Evaluate(next); return; }
        switch (extrapolationMode)
        {
            case DirectorWrapMode.Hold:
                Evaluate(end);
                break;
            case DirectorWrapMode.Loop when end > 0:
                Evaluate(end);
                _fresh = true;
                Evaluate(next % end);
                break;
            default:
                Evaluate(end);
                Stop();
                break;
        }
    }

    protected internal override void OnDestroying() => StopQuietly();
}
