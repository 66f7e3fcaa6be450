using System.Numerics;

namespace Gearwick.Engine.Tweening;

/// <summary>
/// One running tween: a value carried from where it was at the start to an end over a duration with an
/// easing curve, written each frame through a setter. Made by the extension methods of
/// <see cref="TweenExtensions"/> and stepped by <see cref="TweenRunner"/> on the main thread. A tween
/// whose target is destroyed ends quietly.
/// </summary>
public sealed class Tween
{
    readonly EngineObject _target;
    readonly Action<float> _apply;

    internal Tween(EngineObject target, float duration, Action<float> apply)
    {
        _target = target;
        Duration = duration;
        _apply = apply;
    }

    public float Duration { get; }

    internal bool Targets(EngineObject target) => ReferenceEquals(_target, target)
        || _target is Component c && ReferenceEquals(c.OwnerOrNull, target);

    public float Elapsed { get; private set; }

    public Func<float, float> Easing { get; set; } = Tweening.Easing.Default;

    /// <summary>False once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Called once, after the end value was written.</summary>
    public event Action? Completed;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="seconds"/>; false once the tween is over.</summary>
    internal bool Step(float seconds)
    {
        if (!IsActive) return false;
        if (!EngineObject.Alive(_target))
        {
            IsActive = false;
            return false;
        }
        Elapsed += seconds;
        if (Elapsed >= Duration)
        {
            Finish();
            IsActive = false;
            return false;
        }
        _apply(Easing(Elapsed / Duration));
        return true;
    }

    void Finish()
    {
        if (EngineObject.Alive(_target)) _apply(1f);
        Completed?.Invoke();
    }

    internal static Tween Start(EngineObject target, float duration, Action<float> apply)
    {
        var tween = new Tween(target, Math.Max(0f, duration), apply);
        TweenRunner.Add(tween);
        return tween;
    }

    internal static Action<float> Between(Vector2 from, Vector2 to, bool snapping, Action<Vector2> set) =>
        t =>
        {
            var v = Vector2.Lerp(from, to, t);
            set(snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v);
        };
}

/// <summary>Easing curves: progress 0..1 in, eased progress out.</summary>
public static class Easing
{
    public static float Linear(float t) => t;

    public static float OutQuad(float t) => t * (2f - t);

    /// <summary>The curve tweens use unless told otherwise.</summary>
    public static readonly Func<float, float> Default = OutQuad;
}

/// <summary>Starting tweens on transforms; the start value is read when the call is made.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the anchored position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.AnchoredPosition;
        return Tween.Start(rect, duration, Tween.Between(from, to, snapping, v => rect.AnchoredPosition = v));
    }

    /// <summary>Scales the transform's local scale to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var from = transform.LocalScale;
        return Tween.Start(transform, duration, t => transform.LocalScale = Vector3.Lerp(from, to, t));
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many there were.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => TweenRunner.Kill(target, complete);
}
