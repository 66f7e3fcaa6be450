using Gearwick.Engine;
using Gearwick.Engine.Animation;
using Gearwick.Lua;

/// <summary>
/// The animation-event manager, registered as "AnimationEventManager": Lua adds events to clips at run
/// time, each bound to a Lua callback, and the clip's receivers route them back here by key. Each
/// distinct Lua function gets its own key (the functions are kept, keyed by their identity in Lua), so
/// two callbacks can never share one. Main thread only.
/// </summary>
public class AnimationClipEventManager : Manager
{
    public const string FuncName = "AnimationEventHandler";
    public const string DispatcherFunctionName = "AnimationEventDispatcher";

    /// <summary>One callback bound to a clip.</summary>
    public struct Func
    {
        public string Name;
        public string Param;
        public LuaFunction Fun;
        public bool Once;
        public AnimationClip Clip;
    }

    /// <summary>Where the Lua forwards go; the Lua manager's state unless a test sets its own.</summary>
    internal static Func<LuaState?>? StateSource;

    readonly Dictionary<int, Func> funcDict = new();
    readonly Dictionary<IntPtr, int> m_Keys = new();
    int m_NextKey;

    internal int Count => funcDict.Count;

    LuaState? LuaState => StateSource is not null ? StateSource() : Lua?.State;

    /// <summary>
    /// Adds an event at <paramref name="time"/> to <paramref name="clip"/> that calls
    /// <paramref name="callback"/> with <paramref name="p"/> whenever the clip passes it on an object
    /// with a receiver (one is added to <paramref name="receiver"/> when missing).
    /// </summary>
    public void AddEvent(SceneObject receiver, AnimationClip clip, LuaFunction callback, float time, string p, bool once)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(callback);
        p ??= "";
        if (m_Keys.TryGetValue(callback.Identity, out int key))
        {
            if (clip.Events.Any(e => e.functionName == FuncName && e.intParameter == key))
            {
                EngineLog.LogError("重复添加事件 clip = " + clip.Name + " time = " + time + " p = " + p);
                return;
            }
            throw new InvalidOperationException("the callback is already bound to the clip " + funcDict[key].Clip.Name);
        }
        if (receiver.GetComponent<AnimationEventReceiver>() is null) receiver.AddComponent<AnimationEventReceiver>();
        key = ++m_NextKey;
        m_Keys[callback.Identity] = key;
        funcDict[key] = new Func { Name = clip.Name, Param = p, Fun = callback, Once = once, Clip = clip };
        clip.AddEvent(new AnimationEvent(FuncName, time, key));
    }

    public void AddEventOnce(SceneObject receiver, AnimationClip clip, LuaFunction callback, float time, string p) =>
        AddEvent(receiver, clip, callback, time, p, true);

    /// <summary>Takes the callback's events off the clip; a callback never added changes nothing.</summary>
    public void RemoveEvent(AnimationClip clip, LuaFunction callback)
    {
        if (clip is null || callback is null || !m_Keys.TryGetValue(callback.Identity, out int key)) return;
        clip.Events = clip.Events.Where(e => !(e.functionName == FuncName && e.intParameter == key)).ToArray();
        m_Keys.Remove(callback.Identity);
        if (funcDict.Remove(key, out var removed)) removed.Fun.Dispose();
    }

    /// <summary>A clip event of this manager: calls its callback with its text, once-events then leave.</summary>
    public void AnimationEventHandler(int p)
    {
        if (!funcDict.TryGetValue(p, out var func)) return;
        try
        {
            func.Fun.Call(func.Param);
        }
        catch (Exception e)
        {
            EngineLog.LogError("animation event of clip " + func.Name + " failed: " + e.Message);
        }
        if (func.Once) RemoveEvent(func.Clip, func.Fun);
    }

    /// <summary>Passes the id to Lua as "OnClipEventDirect"; a missing dispatcher is not reported.</summary>
    public void AnimationEventDirect(int p)
    {
        var state = LuaState;
        if (state is null) return;
        using var brocast = state.GetFunction("Event.Brocast", logMiss: false);
        Call(() => brocast?.Call("OnClipEventDirect", p));
    }

    public void AnimationEventDispatcher(string eventName, int instanceId)
    {
        var state = LuaState;
        if (state is null) return;
        Call(() => state.CallFunction("Event.Brocast", DispatcherFunctionName, eventName, instanceId));
    }

    internal static void Brocast(LuaState? state, string eventName)
    {
        if (state is null) return;
        Call(() => state.CallFunction("Event.Brocast", eventName));
    }

    internal static LuaState? CurrentState() =>
        StateSource is not null ? StateSource() : AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;

    static void Call(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLog.LogError("animation event: " + e.Message); }
    }
}
