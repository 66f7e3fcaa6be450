using System.Numerics;

namespace Gearwick.Engine.UI;

/// <summary>
/// The listener lists of a control's event: <see cref="Saved"/> holds the listeners stored in scene files
/// (methods by name, each with an on/off switch), the run-time list the listeners added by code. Invoking
/// calls the saved ones first, then the run-time ones in the order they were added, on a copy, so a
/// listener may add or remove listeners; one that throws is reported and the rest still run.
/// </summary>
public class UIEvent
{
    readonly List<Action> _listeners = new();

    public PersistentListenerList Saved = new();

    /// <summary>Listeners added at run time.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last added occurrence of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes the run-time listeners; the saved ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Switches every saved listener on or off.</summary>
    public void SetSavedListenersEnabled(bool enabled)
    {
        foreach (var l in Saved.Listeners) l.Enabled = enabled;
    }

    public void Invoke()
    {
        Saved.Invoke();
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

/// <summary>An event whose listeners take the control's new value; saved listeners may take it too.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public PersistentListenerList Saved = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void SetSavedListenersEnabled(bool enabled)
    {
        foreach (var l in Saved.Listeners) l.Enabled = enabled;
    }

    public void Invoke(T value)
    {
        Saved.Invoke(value);
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

// Closed types, so scene files can store them.
public sealed class ClickEvent : UIEvent { }
public sealed class BoolEvent : UIEvent<bool> { }
public sealed class IntEvent : UIEvent<int> { }
public sealed class FloatEvent : UIEvent<float> { }
public sealed class StringEvent : UIEvent<string> { }
public sealed class Vector2Event : UIEvent<Vector2> { }
