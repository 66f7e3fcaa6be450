namespace Gearwick.Engine;

/// <summary>
/// An object in a scene: a name, tag and layer, an activity switch, a transform and a list of
/// components. New objects are roots of the active scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    readonly List<Component> _components = new(4);
    Transform _transform;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    int _layer;
    string _tag = "Untagged";
    bool _survives;
    internal Scene? OwnerScene;
    internal bool IsBeingDestroyed;

    public SceneObject(string? name = null) : this(name, false, true, null) { }

    /// <summary>Creates an object and adds the given component types, in order.</summary>
    public SceneObject(string? name, params Type[] components) : this(name, false, true, null)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal SceneObject(string? name, bool rectTransform, bool active, Scene? scene) : base(name ?? "New Object")
    {
        _activeSelf = active;
        _activeInHierarchy = active;
        _transform = rectTransform ? new RectTransform() : new Transform();
        _transform.AttachTo(this);
        _components.Add(_transform);
        OwnerScene = scene ?? SceneManager.CreationScene;
        OwnerScene.AddRoot(this);
        _transform.RefreshMoments();
    }

    /// <summary>Creates an object whose transform is a UI rectangle.</summary>
    public static SceneObject CreateWithRect(string? name = null) => new(name, true, true, null);

    public Transform Transform => _transform;

    /// <summary>The transform as a UI rectangle, or null when the object has a plain transform.</summary>
    public RectTransform? RectTransform => _transform as RectTransform;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
            _layer = value;
        }
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in _transform.ChildList.ToArray()) child.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Hidden objects are left out of editor-style listings; the engine treats them like any other.</summary>
    public bool Hidden { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Switches the object; the enabled or disabled moments of it and its children run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (!IsAlive || _activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Sets the switch without running moments (used while an object is being built).</summary>
    internal void SetActiveQuietly(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = value && (_transform.Parent?.SceneObject._activeInHierarchy ?? true);
    }

    /// <summary>
    /// Kept alive across single scene loads. Setting it moves the object's root into the scene of
    /// survivors (only whole trees survive).
    /// </summary>
    public bool SurvivesSceneLoad
    {
        get => _transform.Root.SceneObject._survives;
        set
        {
            var root = _transform.Root.SceneObject;
            root._survives = value;
            if (value) root.MoveToScene(SceneManager.SurvivorScene);
            else if (root.OwnerScene == SceneManager.SurvivorScene) root.MoveToScene(SceneManager.ActiveScene);
        }
    }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene => OwnerScene!;

    internal void MoveToScene(Scene scene)
    {
        if (_transform.Parent is not null || OwnerScene == scene) return;
        OwnerScene?.RemoveRoot(this);
        SetSceneRecursively(scene);
        scene.AddRoot(this);
    }

    internal void SetSceneRecursively(Scene? scene)
    {
        OwnerScene = scene;
        foreach (var child in _transform.ChildList) child.SceneObject.SetSceneRecursively(scene);
    }

    internal void UpdateActiveInHierarchy()
    {
        bool parentActive = _transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        foreach (var c in _components.ToArray()) c.RefreshMoments();
        foreach (var child in _transform.ChildList.ToArray())
            if (child.IsAlive) child.SceneObject.UpdateActiveInHierarchy();
    }

    // Components ------------------------------------------------------------------------------

    internal IReadOnlyList<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; its created (and enabled) moments run before this returns when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        var component = CreateComponent(type);
        if (component is null) return GetComponent(type)!;
        component.RefreshMoments();
        return component;
    }

    /// <summary>Adds a component without running any moment (used while an object is being built).</summary>
    internal Component AddComponentQuietly(Type type) => CreateComponent(type) ?? GetComponent(type)!;

    Component? CreateComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive) throw new InvalidOperationException("cannot add a component to a destroyed object");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(RectTransform) && _transform.GetType() != typeof(RectTransform)) { ReplaceTransformWithRect(); return null; }
            return null;
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.AttachTo(this);
        _components.Add(component);
        return component;
    }

    void ReplaceTransformWithRect()
    {
        var old = _transform;
        var rect = new RectTransform();
        rect.AttachTo(this);
        rect.TakeOver(old);
        _transform = rect;
        _components[0] = rect;
        old.MarkDestroyed();
        rect.RefreshMoments();
    }

    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component of the type (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) found.Add(t);
        return found.ToArray();
    }

    public Component[] GetComponents(Type type)
    {
        var found = new List<Component>();
        foreach (var c in _components)
            if (c.IsAlive && type.IsInstanceOfType(c)) found.Add(c);
        return found.ToArray();
    }

    /// <summary>Searches this object then its children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    internal void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) found.Add(t);
        foreach (var child in _transform.ChildList) child.SceneObject.CollectInChildren(found, includeInactive);
    }

    /// <summary>Searches this object then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    // Destruction -----------------------------------------------------------------------------

    protected internal override void DestroyNow()
    {
        if (!IsAlive || IsBeingDestroyed) return;
        IsBeingDestroyed = true;
        var children = _transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            children[i].SceneObject.DestroyNow();
        }
        for (int i = _components.Count - 1; i >= 1; i--)
        {
            if (i >= _components.Count) continue;
            _components[i].TearDownMoments();
        }
        _transform.TearDownMoments();
        _transform.DetachFromHierarchy();
        _components.Clear();
        _components.Add(_transform);
        MarkDestroyed();
    }

    public override string ToString() => IsAlive ? $"{Name} (SceneObject)" : "null";
}
