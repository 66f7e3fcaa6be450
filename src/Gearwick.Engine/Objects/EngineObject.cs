namespace Gearwick.Engine;

/// <summary>
/// Base of every engine object (scene objects, components, assets). A destroyed object stays
/// reachable from managed code but counts as missing: check <see cref="IsAlive"/> or use
/// <see cref="Alive"/>, and the Lua side sees it as nil.
/// </summary>
public abstract class EngineObject
{
    static int _lastInstanceId;

    protected EngineObject(string? name = null)
    {
        Name = name ?? "";
        InstanceId = Interlocked.Increment(ref _lastInstanceId);
    }

    public virtual string Name { get; set; }

    /// <summary>Unique within the process, never reused.</summary>
    public int InstanceId { get; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>True when the object is neither null nor destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

    /// <summary>True when the object's run-time type is exactly <paramref name="type"/>.</summary>
    public bool IsExactly(Type type) => GetType() == type;

    /// <summary>True when the object is of <paramref name="type"/> or derives from it (interfaces included).</summary>
    public bool DerivesFrom(Type type) => type.IsInstanceOfType(this);

    /// <summary>
    /// Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/>
    /// of scaled game time. Null and already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!Alive(obj)) return;
        World.ScheduleDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now, running its teardown moments before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>Copies a scene object with its children and components; see <see cref="Instantiator"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiator.Clone(original, parent);

    /// <summary>Builds a new object tree from a prefab; see <see cref="Instantiator"/>.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) =>
        Instantiator.Build(prefab, parent);

    /// <summary>Runs the object's teardown. Scene objects and components override it to leave the world first.</summary>
    protected internal virtual void DestroyNow() => MarkDestroyed();

    /// <summary>Marks the object destroyed. Subclasses release what they hold in <see cref="OnDestroyed"/>.</summary>
    protected internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => IsAlive ? $"{Name} ({GetType().Name})" : "null";
}
