using System.Numerics;
using Gearwick.Engine.Animation;

namespace Gearwick.Engine.Timeline;

/// <summary>
/// A track of a timeline: clips (and, for signal tracks, markers) on a time line, evaluated by the
/// director each frame with the object bound to the track. Main thread only.
/// </summary>
public abstract class TrackAsset
{
    public string name = "";
    public bool muted;
    public List<TimelineClip> clips = new();

    public IEnumerable<TimelineClip> GetClips() => clips.Where(c => c is not null);

    public virtual double Duration => GetClips().Select(c => c.End).DefaultIfEmpty(0).Max();

    public TimelineClip CreateClip(string displayName, double start, double duration, PlayableAsset? asset = null)
    {
        var clip = new TimelineClip { displayName = displayName, start = start, duration = duration, asset = asset };
        clips.Add(clip);
        return clip;
    }

    /// <summary>Plays the span (from, to] of the time line; <paramref name="from"/> is negative on the first evaluation.</summary>
    internal abstract void Evaluate(PlayableDirector director, object? binding, double from, double to);

    /// <summary>The director stopped; tracks that hold state let go of it.</summary>
    internal virtual void OnStopped(object? binding) { }
}

/// <summary>Keeps the bound object active while the time lies in one of the clips, inactive otherwise.</summary>
public sealed class ActivationTrack : TrackAsset
{
    internal override void Evaluate(PlayableDirector director, object? binding, double from, double to)
    {
        var target = binding as SceneObject ?? (binding as Component)?.SceneObject;
        if (!EngineObject.Alive(target)) return;
        bool active = GetClips().Any(c => c.Contains(to));
        if (target!.ActiveSelf != active) target.SetActive(active);
    }
}

/// <summary>Curves for the local position or scale of a transform over a clip's own time.</summary>
public sealed class TransformCurveAsset : PlayableAsset
{
    public bool scale;
    public AnimationCurve x = new();
    public AnimationCurve y = new();
    public AnimationCurve z = new();

    public Vector3 Evaluate(float time) => new(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time));
}

/// <summary>Moves or scales the bound transform by the curves of the clip under the time.</summary>
public sealed class TransformTrack : TrackAsset
{
    internal override void Evaluate(PlayableDirector director, object? binding, double from, double to)
    {
        var target = binding as Transform ?? (binding as SceneObject)?.Transform ?? (binding as Component)?.Transform;
        if (!EngineObject.Alive(target)) return;
        var clip = GetClips().LastOrDefault(c => c.Contains(to)) ?? GetClips().LastOrDefault(c => c.End <= to);
        if (clip?.asset is not TransformCurveAsset curves) return;
        float local = (float)Math.Clamp(to - clip.start, 0, clip.duration);
        var value = curves.Evaluate(local);
        if (curves.scale) target!.LocalScale = value;
        else target!.LocalPosition = value;
    }
}

/// <summary>What a signal carries to its receivers.</summary>
public enum SignalValueKind
{
    None = 0,
    Int = 1,
    String = 2,
}

/// <summary>A marker on a signal track: at its time the named signal goes to the receivers with its value.</summary>
public sealed class SignalEmitter
{
    public double time;
    public string signal = "";
    public SignalValueKind valueKind;
    public int intValue;
    public string stringValue = "";

    public object? Value => valueKind switch
    {
        SignalValueKind.Int => intValue,
        SignalValueKind.String => stringValue,
        _ => null,
    };
}

/// <summary>
/// Sends its markers as the time passes them, to the <see cref="SignalReceiver"/>s of the bound object
/// (the director's own object when the track is unbound).
/// </summary>
public sealed class SignalTrack : TrackAsset
{
    public List<SignalEmitter> markers = new();

    public override double Duration => Math.Max(base.Duration, markers.Where(m => m is not null).Select(m => m.time).DefaultIfEmpty(0).Max());

    public SignalEmitter AddMarker(double time, string signal, SignalValueKind kind = SignalValueKind.None, int intValue = 0, string stringValue = "")
    {
        var marker = new SignalEmitter { time = time, signal = signal, valueKind = kind, intValue = intValue, stringValue = stringValue };
        markers.Add(marker);
        return marker;
    }

    internal override void Evaluate(PlayableDirector director, object? binding, double from, double to)
    {
        var target = binding as SceneObject ?? (binding as Component)?.SceneObject ?? director.SceneObject;
        foreach (var marker in markers.Where(m => m is not null && AnimationClip.IsPassed(m.time, from, to)).OrderBy(m => m.time).ToArray())
        {
            if (!EngineObject.Alive(target)) return;
            foreach (var receiver in target!.GetComponents<SignalReceiver>()) receiver.Notify(marker);
        }
    }
}

/// <summary>One reaction of a receiver: the saved listeners called when the named signal arrives.</summary>
public sealed class SignalReaction
{
    public string signal = "";
    public PersistentListenerList reaction = new();
}

/// <summary>
/// Receives timeline signals: each reaction whose signal name matches calls its saved listeners, with
/// the marker's int or string value as the dynamic argument. Main thread only.
/// </summary>
public sealed class SignalReceiver : Behaviour
{
    public List<SignalReaction> reactions = new();

    public SignalReaction AddReaction(string signal)
    {
        var reaction = new SignalReaction { signal = signal };
        reactions.Add(reaction);
        return reaction;
    }

    public void Notify(SignalEmitter marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        if (!Enabled) return;
        foreach (var r in reactions.ToArray())
            if (r is not null && string.Equals(r.signal, marker.signal, StringComparison.Ordinal)) r.reaction.Invoke(marker.Value);
    }
}
