namespace Gearwick.Engine.Animation;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on its object: the play time advances with the scaled frame
/// time and <see cref="Speed"/>, and each event whose time is passed is sent by method name to every
/// component of the object (<see cref="Messages.Send"/>). A looping clip wraps; a one-pass clip stops at
/// its end. Events are copied before delivery, so a handler may change the clip's events. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimationClip? clip;
    public bool playOnAwake = true;
    public float Speed = 1f;

    float _time;
    bool _playing;
    bool _fresh;
    readonly List<AnimationEvent> _due = new();

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the current pass.</summary>
    public float Time => _time;

    /// <summary>Plays <paramref name="newClip"/> (or the current clip) from its start.</summary>
    public void Play(AnimationClip? newClip = null)
    {
        if (newClip is not null) clip = newClip;
        if (!Alive(clip)) return;
        _time = 0;
        _fresh = true;
        _playing = true;
    }

    public void Stop() => _playing = false;

    protected internal override void OnStart()
    {
        if (playOnAwake && !_playing && Alive(clip)) Play();
    }

    protected internal override void OnFrame()
    {
        if (!_playing || !Alive(clip)) return;
        Advance(Gearwick.Engine.Time.DeltaTime * Speed);
    }

    /// <summary>Moves the play time on by <paramref name="seconds"/> and delivers the events passed.</summary>
    public void Advance(float seconds)
    {
        if (!_playing || !Alive(clip) || seconds < 0) return;
        var current = clip!;
        float from = _fresh ? -1 : _time;
        _fresh = false;
        float to = _time + seconds;
        float length = Math.Max(current.Length, 0f);
        _due.Clear();
        if (to < length || !current.IsLooping || length <= 0)
        {
            current.EventsBetween(from, Math.Min(to, length), _due);
            _time = Math.Min(to, length);
            if (to >= length && !current.IsLooping) _playing = false;
        }
        else
        {
            // The rest of this pass, then every pass crossed (at most a few: long frames are rare).
            current.EventsBetween(from, length, _due);
            to -= length;
            for (int passes = 0; to >= length && passes < 16; passes++, to -= length) current.EventsBetween(-1, length, _due);
            current.EventsBetween(-1, to, _due);
            _time = to % length;
        }
        foreach (var e in _due.ToArray()) Messages.Send(SceneObject, e.functionName, e);
    }
}
