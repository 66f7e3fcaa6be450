using System.Collections;
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Tweening;
using GameApp.Pool;

namespace GameApp.Emitter;

/// <summary>How the emitter places its copies.</summary>
public enum EmitType
{
    UI = 0,
}

/// <summary>
/// A UI component that, while running, sends pooled copies of template UI elements outward from its
/// centre at random angles: each copy slides from the inner to the outer circle (or back with
/// <see cref="isReverse"/>) at <see cref="speed"/> and returns to its pool <see cref="life"/> seconds
/// after it was sent, or as soon as the emitter is disabled, hidden or removed (when its object is
/// destroyed, the copies under it go with it). Lua configures, starts, pauses and stops it. Main thread
/// only.
/// </summary>
public sealed class CustomEmitter : Behaviour
{
    public enum Status
    {
        Run = 0,
        Stop = 1,
        Pause = 2,
    }

    public EmitType emitType = EmitType.UI;
    public bool playOnAwake;
    public float duration = 1f;
    public float life = 5f;
    /// <summary>Copies per second; at most one copy a frame.</summary>
    public float generateSpeed = 1f;
    public float speed = 10f;
    public bool isReverse;
    public float innerRadius;
    public float outterRadius;
    public List<SceneObject> emitObjects = new();
    [NonSerialized] public Action<SceneObject>? onEmitObject;

    float _simulateCount;
    Status _status = Status.Stop;
    readonly List<ObjectPool> _pools = new();
    float _gapCount;
    WaitSeconds? _seconds;
    readonly List<SentCopy> _sent = new();

    static readonly Random Random = new();

    public Status status => _status;

    public float GenerateGap => 1f / generateSpeed;

    public void StartEmit() => _status = Status.Run;

    public void PauseEmit() => _status = Status.Pause;

    public void StopEmit()
    {
        _simulateCount = 0;
        _status = Status.Stop;
    }

    /// <summary>
    /// Each template gets its own pool: two templates of the same name (from different parents) must
    /// not hand out each other's copies, so the pool name carries the template's instance id.
    /// </summary>
    public static string PoolNameOf(SceneObject template) => template.Name + "#" + template.InstanceId;

    protected override void OnCreated()
    {
        emitObjects.RemoveAll(t => !Alive(t));
        if (emitObjects.Count == 0)
        {
            EngineLog.LogWarning("emit list null", this);
            return;
        }
        _seconds = new WaitSeconds(life);
        foreach (var template in emitObjects) _pools.Add(GameApp.Pool.Pool.Create(PoolNameOf(template), template));
        if (playOnAwake) _status = Status.Run;
    }

    protected override void OnFrame()
    {
        if (_status != Status.Run) return;
        float dt = Time.DeltaTime;
        _gapCount += dt;
        if (_gapCount > GenerateGap)
        {
            _gapCount = 0;
            ScheduleOneShot();
        }
        _simulateCount += dt;
        if (_simulateCount > duration)
        {
            _simulateCount = 0;
            _status = Status.Stop;
        }
    }

    void ScheduleOneShot()
    {
        if (_pools.Count == 0) return;
        int index = Random.Next(_pools.Count);
        var copy = _pools[index].Fetch();
        if (copy is null) return;
        onEmitObject?.Invoke(copy);
        if (emitType == EmitType.UI && copy.RectTransform is { } rect)
        {
            rect.Pivot = rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SetParentCenter(Transform);
            var (start, end) = GetPath();
            rect.AnchoredPosition = start;
            float seconds = speed > 0 ? Vector2.Distance(start, end) / speed : 0f;
            rect.TweenAnchorPos(end, seconds);
        }
        var sent = new SentCopy(copy, _pools[index]);
        _sent.Add(sent);
        sent.Wait = StartTask(RecycleLater(sent));
    }

    IEnumerator RecycleLater(SentCopy sent)
    {
        yield return _seconds;
        Recycle(sent);
    }

    void Recycle(SentCopy sent)
    {
        if (!_sent.Remove(sent)) return;
        if (Alive(sent.Copy)) sent.Copy.KillTweens();
        sent.Pool.Recycle(sent.Copy, false);
    }

    /// <summary>
    /// A hidden or disabled emitter takes its copies back at once: their waits would not run while it
    /// is inactive, and copies left under it would keep the pool from ever seeing them again.
    /// </summary>
    protected override void OnDisabled()
    {
        foreach (var sent in _sent.ToArray())
        {
            StopTask(sent.Wait);
            Recycle(sent);
        }
    }

    /// <summary>How many copies are out of their pools now.</summary>
    internal int SentCount => _sent.Count;

    sealed class SentCopy(SceneObject copy, ObjectPool pool)
    {
        public SceneObject Copy { get; } = copy;
        public ObjectPool Pool { get; } = pool;
        public TaskHandle? Wait { get; set; }
    }

    /// <summary>The start and end of one copy's path in the emitter's local UI space.</summary>
    public (Vector2 Start, Vector2 End) GetPath()
    {
        float angle = (float)(Random.NextDouble() * 360.0);
        var direction = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));
        var dir = new Vector2(direction.X, direction.Y);
        var start = dir * (isReverse ? outterRadius : innerRadius);
        var end = dir * (isReverse ? innerRadius : outterRadius);
        return (start, end);
    }
}
