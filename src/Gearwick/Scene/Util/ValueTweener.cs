using System.Numerics;
using Gearwick.Engine;

namespace GameApp.Util;

/// <summary>
/// Moves a three-component value from a start to an end over a duration with quadratic ease-out and
/// reports each frame's value; one per object, reused by the next <see cref="ValueTo"/>. Scene
/// components call it. Main thread only.
/// </summary>
public sealed class ValueTweener : Behaviour
{
    Vector3 _from, _to;
    float _duration;
    Action<Vector3>? _update;
    Action? _finish;
    float _elapsedtime;
    bool _working;

    /// <summary>Starts (or replaces) the tween on <paramref name="target"/>.</summary>
    public static ValueTweener ValueTo(SceneObject target, Vector3 from, Vector3 to, float duration,
        Action<Vector3>? update = null, Action? finish = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweener = target.GetOrAddComponent<ValueTweener>();
        tweener._elapsedtime = 0;
        tweener._working = true;
        tweener._from = from;
        tweener._to = to;
        tweener._duration = duration;
        tweener._update = update;
        tweener._finish = finish;
        tweener.Enabled = true;
        return tweener;
    }

    /// <summary>Quadratic ease-out per component; the end value once elapsed reaches the duration.</summary>
    public static Vector3 QuadOut(Vector3 start, Vector3 end, float duration, float elapsed)
    {
        if (elapsed >= duration) return end;
        float t = elapsed / duration;
        return start - (end - start) * t * (t - 2);
    }

    protected override void OnFrame()
    {
        if (!_working) return;
        _elapsedtime += Time.DeltaTime;
        _update?.Invoke(QuadOut(_from, _to, _duration, _elapsedtime));
        if (_duration > _elapsedtime) return;
        _working = false;
        Enabled = false;
        _finish?.Invoke();
    }
}
