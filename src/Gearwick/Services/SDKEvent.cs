/// <summary>
/// A service wrapper's event: name and two text parameters. Listeners are added one by one and all
/// run, in the order added, on the raising thread. Adding and raising are safe from any thread.
/// </summary>
public class SDKEvent
{
    readonly List<Action<string, string, string>> _listeners = [];

    public void AddListener(Action<string, string, string> listener)
    {
        lock (_listeners) _listeners.Add(listener);
    }

    public void RemoveListener(Action<string, string, string> listener)
    {
        lock (_listeners) _listeners.Remove(listener);
    }

    public int ListenerCount
    {
        get { lock (_listeners) return _listeners.Count; }
    }

    public void Invoke(string eventName, string p1, string p2)
    {
        Action<string, string, string>[] now;
        lock (_listeners) now = _listeners.ToArray();
        foreach (var l in now) l(eventName, p1 ?? "", p2 ?? "");
    }

    /// <summary>A sign-in adapter's answer as the event: success with the id, a cancel with nothing, else failure with the error.</summary>
    internal void InvokeLoginResult(string eventName, bool ok, string idOrError)
    {
        if (ok) Invoke(eventName, Const.RESULT_SUCCEED, idOrError);
        else if (idOrError == Const.RESULT_CANCELED) Invoke(eventName, Const.RESULT_CANCELED, "");
        else Invoke(eventName, Const.RESULT_FAILED, idOrError);
    }
}

/// <summary>The ad wrapper's revenue event: as <see cref="SDKEvent"/> with a fourth, 64-bit float argument.</summary>
public class TaichiEvent
{
    readonly List<Action<string, string, string, double>> _listeners = [];

    public void AddListener(Action<string, string, string, double> listener)
    {
        lock (_listeners) _listeners.Add(listener);
    }

    public void RemoveListener(Action<string, string, string, double> listener)
    {
        lock (_listeners) _listeners.Remove(listener);
    }

    public void Invoke(string eventName, string p1, string p2, double p3)
    {
        Action<string, string, string, double>[] now;
        lock (_listeners) now = _listeners.ToArray();
        foreach (var l in now) l(eventName, p1 ?? "", p2 ?? "", p3);
    }
}
