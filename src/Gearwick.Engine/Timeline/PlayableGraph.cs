namespace Gearwick.Engine.Timeline;

/// <summary>
/// The running form of a director's timeline: valid from play until stop, with one root playable
/// whose speed scales the director's time. Owned by a <see cref="PlayableDirector"/>; main thread only.
/// </summary>
public sealed class PlayableGraph
{
    internal PlayableGraph(PlayableDirector director) => Director = director;

    internal PlayableDirector Director { get; }

    internal bool Destroyed;

    internal double RootSpeed = 1;

    public bool IsValid() => !Destroyed;

    public int GetRootPlayableCount() => IsValid() ? 1 : 0;

    /// <summary>The root playable (index 0); a null playable for other indices or an invalid graph.</summary>
    public Playable GetRootPlayable(int index) => index == 0 && IsValid() ? new Playable(this) : default;
}

/// <summary>A playable of a graph: its speed, time and duration. The default value is the null playable.</summary>
public readonly struct Playable
{
    readonly PlayableGraph? _graph;

    internal Playable(PlayableGraph graph) => _graph = graph;

    public bool IsValid() => _graph is not null && _graph.IsValid();

    public double GetSpeed() => IsValid() ? _graph!.RootSpeed : 0;

    public void SetSpeed(double speed)
    {
        if (IsValid()) _graph!.RootSpeed = speed;
    }

    public double GetTime() => IsValid() ? _graph!.Director.time : 0;

    public double GetDuration() => IsValid() ? _graph!.Director.duration : 0;
}
