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

    public string Name { get; set; }

    /// <summary>Unique within the process, never reused.</summary>
    public int InstanceId { get; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>True when the object is neither null nor destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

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
