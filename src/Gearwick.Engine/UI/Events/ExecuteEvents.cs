namespace Gearwick.Engine.UI;

/// <summary>
/// Delivers one kind of event to handler components. <see cref="Execute{T}"/> calls the handlers on one
/// object only; <see cref="ExecuteHierarchy{T}"/> walks up from an object to the first one that has a
/// handler. A handler that throws is reported to the log and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerDownHandler, BaseEventData?> PointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e!);
    public static readonly Action<IPointerUpHandler, BaseEventData?> PointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e!);
    public static readonly Action<IPointerClickHandler, BaseEventData?> PointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e!);
    public static readonly Action<IPointerEnterHandler, BaseEventData?> PointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e!);
    public static readonly Action<IPointerExitHandler, BaseEventData?> PointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e!);
    public static readonly Action<IBeginDragHandler, BaseEventData?> BeginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e!);
    public static readonly Action<IDragHandler, BaseEventData?> DragHandler = (h, e) => h.OnDrag((PointerEventData)e!);
    public static readonly Action<IEndDragHandler, BaseEventData?> EndDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e!);
    public static readonly Action<ISelectHandler, BaseEventData?> SelectHandler = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData?> DeselectHandler = (h, e) => h.OnDeselect(e);

    /// <summary>The handler function of a pointer handler kind, for callers that pass the kind as a type.</summary>
    public static Action<T, BaseEventData?> HandlerFor<T>() where T : class, IEventSystemHandler
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(IPointerDownHandler) => PointerDownHandler,
            var t when t == typeof(IPointerUpHandler) => PointerUpHandler,
            var t when t == typeof(IPointerClickHandler) => PointerClickHandler,
            var t when t == typeof(IPointerEnterHandler) => PointerEnterHandler,
            var t when t == typeof(IPointerExitHandler) => PointerExitHandler,
            var t when t == typeof(IBeginDragHandler) => BeginDragHandler,
            var t when t == typeof(IDragHandler) => DragHandler,
            var t when t == typeof(IEndDragHandler) => EndDragHandler,
            var t when t == typeof(ISelectHandler) => SelectHandler,
            var t when t == typeof(IDeselectHandler) => DeselectHandler,
            _ => throw new ArgumentException($"no handler function for {typeof(T).Name}"),
        };
        return (Action<T, BaseEventData?>)f;
    }

    /// <summary>Calls every live handler of kind T on <paramref name="target"/> only. True when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData? data, Action<T, BaseEventData?> functor)
        where T : class, IEventSystemHandler
    {
        if (target is not { IsAlive: true }) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            // An earlier handler may have switched this one off or destroyed the object.
            if (h is Component c && !c.IsActiveAndEnabled) continue;
            try { functor(h, data); }
            catch (Exception e) { EngineLog.LogException(e, h as Component); }
        }
        return handlers.Count > 0;
    }

    /// <summary>Finds the first object from <paramref name="root"/> upwards that handles T, executes it there and returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData? data, Action<T, BaseEventData?> functor)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, functor);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of kind T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root is { IsAlive: true } ? root.Transform : null; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target is not { IsAlive: true }) return false;
        foreach (var c in target.GetComponents<T>())
            if (c is not Component comp || comp.IsActiveAndEnabled) return true;
        return false;
    }

    static List<T> Handlers<T>(SceneObject target) where T : class
    {
        var list = new List<T>();
        foreach (var c in target.GetComponents<T>())
            if (c is not Component comp || comp.IsActiveAndEnabled) list.Add(c);
        return list;
    }
}
