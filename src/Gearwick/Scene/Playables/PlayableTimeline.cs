using Gearwick.Engine;
using Gearwick.Engine.Timeline;

namespace GameApp.ScenePlayable;

/// <summary>
/// A scene playable that plays the timeline of the director on its own object, with look-ups of the
/// timeline's tracks by name and of their clips by display name, and binding of tracks to objects.
/// A timeline it cannot have (no director beside it, or only a <see cref="timelinePath"/>, which nothing
/// loads here) is logged once, when it is created, with the object and the reason. Main thread only.
/// </summary>
public sealed class PlayableTimeline : ScenePlayableObject
{
    public string timelinePath = "";

    [NonSerialized] public PlayableDirector? Director;
    Dictionary<string, object?>? _trackDict;
    List<object?>? _trackList;
    Dictionary<string, Dictionary<string, PlayableAsset?>>? _clips;

    protected override void OnCreated()
    {
        Director = GetComponent<PlayableDirector>();
        if (Director is null)
        {
            EngineLog.LogWarning("Timeline: \"" + SceneObject.Name + "\" plays nothing: it has no PlayableDirector on its object");
            return;
        }
        Director.playOnAwake = false;
        if (Director.playableAsset is null && !string.IsNullOrEmpty(timelinePath))
        {
            var asset = PlayableLoader.LoadAssetAtPath<TimelineAsset>(timelinePath);
            if (asset is not null) Director.playableAsset = asset;
            else EngineLog.LogWarning("Timeline: \"" + timelinePath + "\" of \"" + SceneObject.Name
                + "\" was not loaded: assets are not loaded by path here, so its director needs the timeline itself; it plays nothing");
        }
        Init();
    }

    void Init()
    {
        var asset = Director?.playableAsset;
        if (asset is null) return;
        _trackDict = new Dictionary<string, object?>(StringComparer.Ordinal);
        _trackList = new List<object?>();
        _clips = new Dictionary<string, Dictionary<string, PlayableAsset?>>(StringComparer.Ordinal);
        foreach (var output in asset.outputs)
        {
            // Stream names are expected to be unique; a later output of the same name wins.
            _trackDict[output.streamName] = output.sourceObject;
            _trackList.Add(output.sourceObject);
            if (output.sourceObject is not TrackAsset track) continue;
            if (!_clips.TryGetValue(output.streamName, out var byName)) _clips[output.streamName] = byName = new(StringComparer.Ordinal);
            foreach (var clip in track.GetClips()) byName[clip.displayName] = clip.asset;
        }
    }

    public override void Play() => Director?.Play();

    public override void Pause() => Director?.Pause();

    public override void Stop() => Director?.Stop();

    public void RecycleAsset()
    {
        if (Director is not null) Director.playableAsset = null;
    }

    public void SetBinding(int trackIndex, EngineObject? o)
    {
        if (_trackList is null || trackIndex < 0 || trackIndex >= _trackList.Count) return;
        if (_trackList[trackIndex] is TrackAsset track) SetBinding(track, o);
    }

    public void SetBinding(TrackAsset? track, EngineObject? o)
    {
        if (track is not null) Director?.SetGenericBinding(track, o);
    }

    public void SetBinding(string trackName, EngineObject? o) => SetBinding(GetTrack(trackName), o);

    /// <summary>Binds every track whose exact run-time type is <paramref name="trackType"/>.</summary>
    public void SetBinding(Type trackType, EngineObject? o)
    {
        if (_trackList is null) return;
        foreach (var entry in _trackList)
            if (entry is TrackAsset track && track.GetType() == trackType) SetBinding(track, o);
    }

    public void SetBinding<T>(EngineObject? o) where T : TrackAsset => SetBinding(typeof(T), o);

    public TrackAsset? GetTrack(string trackName)
    {
        if (_trackDict is null || trackName is null || !_trackDict.TryGetValue(trackName, out var entry))
        {
            EngineLog.LogWarning("Timeline doesn't contain track: " + trackName);
            return null;
        }
        return entry as TrackAsset;
    }

    public T? GetTrack<T>(string trackName) where T : TrackAsset => GetTrack(trackName) as T;

    public PlayableAsset? GetClip(string trackName, string clipName)
    {
        if (_clips is not null && trackName is not null && clipName is not null
            && _clips.TryGetValue(trackName, out var byName) && byName.TryGetValue(clipName, out var asset))
            return asset;
        EngineLog.LogWarning("Track doesn't contain clip, track: " + trackName + ", clip: " + clipName);
        return null;
    }

    public T? GetClip<T>(string trackName, string clipName) where T : PlayableAsset => GetClip(trackName, clipName) as T;
}
