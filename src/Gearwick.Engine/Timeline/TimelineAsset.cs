namespace Gearwick.Engine.Timeline;

/// <summary>What a clip plays; tracks read the asset of each clip they run.</summary>
public abstract class PlayableAsset
{
    /// <summary>The length a clip gets when it does not set its own.</summary>
    public virtual double Duration => 0;
}

/// <summary>A span of a track: display name, start and length in seconds, and its asset.</summary>
public sealed class TimelineClip
{
    public string displayName = "";
    public double start;
    public double duration = 1;
    public PlayableAsset? asset;

    public double End => start + duration;

    public bool Contains(double time) => time >= start && time < End;
}

/// <summary>One output of a timeline: the stream's name and its source object (the track).</summary>
public readonly record struct PlayableBinding(string streamName, object? sourceObject);

/// <summary>
/// A timeline: an ordered list of tracks, each bound through the director to an object it drives.
/// Saved inline in scene and prefab files (tracks and assets with their run-time types). Main thread only.
/// </summary>
public sealed class TimelineAsset : PlayableAsset
{
    public string name = "";
    public List<TrackAsset> tracks = new();

    /// <summary>The outputs in track order: one binding per track, named by the track.</summary>
    public IEnumerable<PlayableBinding> outputs => GetOutputTracks().Select(t => new PlayableBinding(t.name, t));

    /// <summary>The end of the last clip or marker.</summary>
    public override double Duration => GetOutputTracks().Select(t => t.Duration).DefaultIfEmpty(0).Max();

    public IEnumerable<TrackAsset> GetOutputTracks() => tracks.Where(t => t is not null);

    public T AddTrack<T>(string trackName) where T : TrackAsset, new()
    {
        var track = new T { name = trackName };
        tracks.Add(track);
        return track;
    }
}
