using System.Numerics;

namespace Gearwick.Engine.Audio;

public enum PlaybackState { Playing = 0, Sustaining = 1, Stopped = 2, Starting = 3, Stopping = 4 }

/// <summary>How a stop ends the sound: at once, or fading out over the event's fade-out time.</summary>
public enum StopMode { AllowFadeOut = 0, Immediate = 1 }

/// <summary>
/// One playback of an event: started, stopped (at once or fading), with its own volume, pitch,
/// parameters and 3D position. <see cref="Release"/> lets it be destroyed once it has stopped; a destroyed
/// instance is no longer valid and its calls do nothing. Lua holds these as handles. Main thread only.
/// </summary>
public sealed class EventInstance
{
    readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    internal EventInstance(EventDescription description)
    {
        Description = description;
        Pitch = description.DefaultPitch;
        Destroyed = !description.IsValid;
    }

    public EventDescription Description { get; }

    public float Volume { get; private set; } = 1f;
    public float Pitch { get; private set; }
    public Vector3 Position { get; private set; }
    public PlaybackState State { get; private set; } = PlaybackState.Stopped;
    public bool Released { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>Whether it was ever started.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>A scene object the sound follows, or null.</summary>
    internal SceneObject? Attached { get; set; }

    /// <summary>Mixer state: the read position in sample frames (fractional with pitch) and the fade gain.</summary>
    internal double Cursor;
    internal float FadeGain = 1f;
    internal float FadeStep;

    public bool IsValid() => !Destroyed;

    public void Start()
    {
        if (Destroyed) return;
        if (!AudioSystem.EnsureSound(Description))
        {
            State = PlaybackState.Stopped;
            return;
        }
        Cursor = 0;
        FadeGain = 1f;
        FadeStep = 0f;
        State = PlaybackState.Playing;
        HasStarted = true;
        AudioSystem.Play(this);
    }

    public void Stop(StopMode mode)
    {
        if (Destroyed || State == PlaybackState.Stopped) return;
        float fade = Description.FadeOutSeconds;
        if (mode == StopMode.Immediate || fade <= 0f) { Finish(); return; }
        State = PlaybackState.Stopping;
        FadeStep = FadeGain / (fade * AudioSystem.SampleRate);
    }

    public void Release()
    {
        if (Destroyed) return;
        Released = true;
        if (State == PlaybackState.Stopped) Destroy();
    }

    public void SetVolume(float volume)
    {
        if (!Destroyed) Volume = MathF.Max(0f, volume);
    }

    public void SetPitch(float pitch)
    {
        if (!Destroyed && pitch > 0f && float.IsFinite(pitch)) Pitch = pitch;
    }

    public void SetParameter(string name, float value)
    {
        if (!Destroyed) _parameters[name] = value;
    }

    public float GetParameter(string name) => _parameters.GetValueOrDefault(name);

    public void Set3DPosition(float x, float y, float z) => Set3DPosition(new Vector3(x, y, z));

    public void Set3DPosition(Vector3 position)
    {
        if (!Destroyed) Position = position;
    }

    /// <summary>The sound reached its end or faded out.</summary>
    internal void Finish()
    {
        State = PlaybackState.Stopped;
        AudioSystem.StopPlaying(this);
        if (Released) Destroy();
    }

    internal void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        State = PlaybackState.Stopped;
        AudioSystem.StopPlaying(this);
        Description.Forget(this);
    }
}
