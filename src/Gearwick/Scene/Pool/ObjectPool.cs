using Gearwick.Engine;

namespace GameApp.Pool;

/// <summary>
/// One named pool: the spare copies of a template are exactly the children of the pool's object, so
/// fetching takes the first child and recycling re-parents. Made by <see cref="Pool.Create"/>. Main
/// thread only.
/// </summary>
public sealed class ObjectPool
{
    readonly SceneObject _template;
    readonly Transform _parent;
    readonly string _name;

    public ObjectPool(SceneObject template, Transform parent, string name)
    {
        _template = template;
        _parent = parent;
        _name = name;
    }

    public string Name => _name;

    public SceneObject Template => _template;

    /// <summary>How many spares the pool holds now.</summary>
    public int SpareCount => EngineObject.Alive(_parent) ? _parent.ChildCount : 0;

    internal bool IsUsable => EngineObject.Alive(_parent);

    /// <summary>
    /// The first spare (left under the pool until the caller re-parents it), or a new copy at the scene
    /// root; null when the pool has no spare and its template is gone.
    /// </summary>
    public SceneObject? Fetch()
    {
        if (EngineObject.Alive(_parent) && _parent.ChildCount > 0) return _parent.GetChild(0).SceneObject;
        return EngineObject.Alive(_template) ? EngineObject.Instantiate(_template) : null;
    }

    /// <summary>Takes a copy back: its first <see cref="IPoolItem"/> hears of it, then it goes under the pool.</summary>
    public void Recycle(SceneObject? go, bool worldPositionStays = false)
    {
        if (!EngineObject.Alive(go) || !EngineObject.Alive(_parent)) return;
        go!.GetComponent<IPoolItem>()?.OnRecycle();
        if (EngineObject.Alive(go)) go.Transform.SetParent(_parent, worldPositionStays);
    }

    public void Recycle(List<SceneObject>? list)
    {
        if (list is null) return;
        foreach (var go in list.ToArray()) Recycle(go);
    }

    /// <summary>Recycles every child the transform had when the call began.</summary>
    public void RecycleChilds(Transform? transform)
    {
        if (!EngineObject.Alive(transform)) return;
        for (int n = transform!.ChildCount; n > 0 && transform.ChildCount > 0; n--)
            Recycle(transform.GetChild(0).SceneObject);
    }

    /// <summary>Adds <paramref name="count"/> new spare copies.</summary>
    public void Instantiate(int count)
    {
        if (!EngineObject.Alive(_template)) return;
        for (int i = 0; i < count; i++) Recycle(EngineObject.Instantiate(_template));
    }

    /// <summary>Destroys the pool's object with its spares and forgets the name; copies in use stay.</summary>
    public void Destroy()
    {
        if (!EngineObject.Alive(_parent)) return;
        Pool.Instance.Forget(_name, this);
        EngineObject.Destroy(_parent.SceneObject);
    }
}
