using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// A process-wide table of named events. Each name holds its callbacks of 0-4 arguments in
/// subscription order (callbacks of different shapes may share a name). A dispatch calls a snapshot
/// of them, each in isolation: one failing listener does not stop the others, and listeners added
/// or removed meanwhile do not change that dispatch. A Lua function subscribed from Lua receives the
/// arguments of every dispatch of its name, whatever their number, from Lua and from the host alike.
/// Main thread only.
/// </summary>
public sealed class EventDispatcher
{
    static EventDispatcher? _instance;

    readonly Dictionary<string, List<Delegate>> _listeners = new(StringComparer.Ordinal);

    public static EventDispatcher instance => _instance ??= new EventDispatcher();

    public void AddListener(string evt, Action callback) => Add(evt, callback);

    /// <summary>A Lua function as a listener: it is called with the arguments of each dispatch.</summary>
    public void AddListener(string evt, LuaFunction callback) => Add(evt, (Action<object?[]>)new LuaListener(callback).Call);
    public void AddListener<T>(string evt, Action<T> callback) => Add(evt, callback);
    public void AddListener<T1, T2>(string evt, Action<T1, T2> callback) => Add(evt, callback);
    public void AddListener<T1, T2, T3>(string evt, Action<T1, T2, T3> callback) => Add(evt, callback);
    public void AddListener<T1, T2, T3, T4>(string evt, Action<T1, T2, T3, T4> callback) => Add(evt, callback);

    public void RemoveListener(string evt, Action callback) => Remove(evt, callback);

    /// <summary>Removes the last subscription of that Lua function.</summary>
    public void RemoveListener(string evt, LuaFunction callback) =>
        Remove(evt, d => d.Target is LuaListener l && l.Function.Identity == callback.Identity);
    public void RemoveListener<T>(string evt, Action<T> callback) => Remove(evt, callback);
    public void RemoveListener<T1, T2>(string evt, Action<T1, T2> callback) => Remove(evt, callback);
    public void RemoveListener<T1, T2, T3>(string evt, Action<T1, T2, T3> callback) => Remove(evt, callback);
    public void RemoveListener<T1, T2, T3, T4>(string evt, Action<T1, T2, T3, T4> callback) => Remove(evt, callback);

    public void Dispatch(string evt) => Run(evt, [], d => ((Action)d)());

    public void Dispatch<T>(string evt, T arg) => Run(evt, [arg], d => ((Action<T>)d)(arg));

    /// <summary>
    /// A dispatch with any number of arguments (the form Lua reaches): host callbacks of that many
    /// parameters are called with them, and a mismatch of their types is the cast error.
    /// </summary>
    public void Dispatch(string evt, params object?[] args) => Run(evt, args, d =>
    {
        if (d.Method.GetParameters().Length != args.Length)
            throw new InvalidCastException($"Unable to cast {d.GetType()} to a callback of {args.Length} argument(s)");
        try { d.DynamicInvoke(args); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
        catch (ArgumentException e) { throw new InvalidCastException(e.Message, e); }
    });

    /// <summary>The one-argument form for a text message.</summary>
    public void Dispatch(string evt, string message) => Dispatch<string>(evt, message);

    /// <summary>The one-argument form for a Lua table.</summary>
    public void Dispatch(string evt, LuaTable table) => Dispatch<LuaTable>(evt, table);

    public void Dispatch<T1, T2>(string evt, T1 a1, T2 a2) =>
        Run(evt, [a1, a2], d => ((Action<T1, T2>)d)(a1, a2));

    public void Dispatch<T1, T2, T3>(string evt, T1 a1, T2 a2, T3 a3) =>
        Run(evt, [a1, a2, a3], d => ((Action<T1, T2, T3>)d)(a1, a2, a3));

    public void Dispatch<T1, T2, T3, T4>(string evt, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Run(evt, [a1, a2, a3, a4], d => ((Action<T1, T2, T3, T4>)d)(a1, a2, a3, a4));

    /// <summary>
    /// Hands the event to the Lua side's own dispatcher, "dispatcher.onMessage" in the game's shared
    /// Lua state (a missing function is logged); does nothing before that state exists.
    /// </summary>
    public void DispatchLua(string evt, string msg)
    {
        if (!LuaState.HasMain) return;
        LuaState.Main.CallFunction("dispatcher.onMessage", evt, msg);
    }

    /// <summary>The single callbacks subscribed under the name, in order, or nothing.</summary>
    public List<Delegate>? GetMethods(string evt) =>
        _listeners.TryGetValue(evt, out var list) ? new List<Delegate>(list) : null;

    public void LogError(Exception exception) => EngineLog.LogError(exception.ToString());

    void Add(string evt, Delegate callback)
    {
        if (!_listeners.TryGetValue(evt, out var list))
            _listeners[evt] = list = new List<Delegate>();
        list.AddRange(callback.GetInvocationList());
    }

    /// <summary>Removes the last occurrence of the callback; a name left with none is dropped.</summary>
    void Remove(string evt, Delegate callback) => Remove(evt, d => d.Equals(callback));

    void Remove(string evt, Predicate<Delegate> match)
    {
        if (!_listeners.TryGetValue(evt, out var list)) return;
        int at = list.FindLastIndex(match);
        if (at >= 0) list.RemoveAt(at);
        if (list.Count == 0) _listeners.Remove(evt);
    }

    void Run(string evt, object?[] args, Action<Delegate> invoke)
    {
        if (!_listeners.TryGetValue(evt, out var list)) return;
        foreach (var callback in list.ToArray())
        {
            // A plain static function has no target and is never called.
            if (callback.Target is null) continue;
            try
            {
                if (callback.Target is LuaListener lua) lua.Call(args);
                else invoke(callback);
            }
            catch (Exception e) { LogError(e); }
        }
    }

    /// <summary>The Lua function behind a listener subscribed from Lua.</summary>
    sealed class LuaListener(LuaFunction function)
    {
        public LuaFunction Function { get; } = function;

        public void Call(object?[] args)
        {
            if (Function.IsDisposed || Function.State.IsClosed) return;
            Function.Call(args);
        }
    }
}
