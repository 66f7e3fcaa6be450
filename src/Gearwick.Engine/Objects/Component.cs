namespace Gearwick.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Moments are virtual methods: override only the
/// ones you need; the frame loop never visits a type for a moment it does not override.
/// Order for one component: created → enabled → start → (fixed step, frame, after-frame, end of frame)
/// each frame → disabled → destroying. Exceptions thrown by a moment are reported and do not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    internal const int SlotCount = 7;
    internal readonly int[] MomentSlots = { -1, -1, -1, -1, -1, -1, -1, -1 };

    SceneObject? _owner;
    internal MomentKind MomentKinds;
    internal ComponentMomentState MomentState;

    protected Component() => MomentKinds = Moments.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name; renaming a component renames its object.</summary>
    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner is not null) _owner.Name = value; else base.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Enabled, on an object that is active in the hierarchy, and created.</summary>
    public bool IsActiveAndEnabled => MomentState.Live;

    /// <summary>Whether the component itself is switched on (always, except for disabled behaviours).</summary>
    internal virtual bool IsEnabledSelf => true;

    // Moments ---------------------------------------------------------------------------------

    /// <summary>Runs inside <see cref="SceneObject.AddComponent(Type)"/> (or at the object's first activation).</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    /// <summary>Runs once, before the component's first frame.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    /// <summary>Runs after every component's frame moment and the task steps.</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>Runs at the fixed rate: none, one or several times a frame.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Runs after drawing, before the frame is presented.</summary>
    protected internal virtual void OnEndOfFrame() { }
    /// <summary>The immediate-mode GUI pass (<see cref="UI.DevGui"/>): runs after the after-frame moments, before drawing.</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Runs when the component or its object is destroyed (only when it was created).</summary>
    protected internal virtual void OnDestroying() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    /// <summary>Runs at shutdown, before everything is destroyed.</summary>
    protected internal virtual void OnQuitting() { }

    /// <summary>
    /// The group that runs this component's after-frame moment together with its neighbours', or null
    /// (called each one by one). Asked when the component joins the after-frame list.
    /// </summary>
    protected internal virtual MomentGroup? AfterFrameGroup => null;

    /// <summary>As <see cref="AfterFrameGroup"/>, for the fixed step.</summary>
    protected internal virtual MomentGroup? FixedStepGroup => null;

    // Lookups on the owning object ------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Life cycle ------------------------------------------------------------------------------

    internal void AttachTo(SceneObject owner) => _owner = owner;

    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>Brings the component's moments in line with its object's activity and its own switch.</summary>
    internal void RefreshMoments()
    {
        if (!IsAlive || _owner is null || !_owner.IsAlive && !_owner.IsBeingDestroyed) return;
        bool active = _owner.ActiveInHierarchy;
        if (active && !MomentState.Created)
        {
            MomentState.Created = true;
            World.Track(this);
            World.Invoke(this, static c => c.OnCreated());
            if (!IsAlive) return;
            active = _owner.ActiveInHierarchy;
        }
        bool want = active && MomentState.Created && IsEnabledSelf;
        if (want != MomentState.Live)
        {
            MomentState.Live = want;
            if (want)
            {
                if (MomentState.Started) World.RegisterFrameMoments(this);
                else World.QueueStart(this);
                World.Invoke(this, static c => c.OnEnabled());
            }
            else
            {
                World.UnregisterFrameMoments(this);
                World.Invoke(this, static c => c.OnDisabled());
            }
        }
        // An inactive object runs no tasks, also those of its disabled behaviours.
        if (IsAlive && !_owner.ActiveInHierarchy) OnDeactivated();
    }

    /// <summary>The owning object went inactive; behaviours stop their tasks here.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called once a component is started, to put it on the per-frame lists.</summary>
    internal void MarkMomentStarted() => MomentState.Started = true;

    protected internal override void DestroyNow()
    {
        if (!IsAlive) return;
        if (this is Transform && _owner is { IsAlive: true, IsBeingDestroyed: false })
        {
            EngineLog.LogError("Objects: a transform is destroyed only with its scene object: " + _owner.Name, this);
            return;
        }
        TearDownMoments();
        _owner?.DetachComponent(this);
    }

    /// <summary>Disabled and destroying moments, then the object is marked destroyed.</summary>
    internal void TearDownMoments()
    {
        if (!IsAlive) return;
        if (MomentState.Live)
        {
            MomentState.Live = false;
            World.UnregisterFrameMoments(this);
            World.Invoke(this, static c => c.OnDisabled());
        }
        OnDeactivated();
        if (MomentState.Created) World.Invoke(this, static c => c.OnDestroying());
        World.Forget(this);
        MarkDestroyed();
    }
}

/// <summary>Where a component is in its life: created, live (taking moments), started, waiting to start.</summary>
internal struct ComponentMomentState
{
    public bool Created, Live, Started, StartQueued;
}
