using Gearwick.Engine;
using Gearwick.Lua;

namespace GameApp.Util;

/// <summary>
/// The frame timer, registered as "Timer": a fixed table of <see cref="Capacity"/> slots, each calling
/// a callback once more than its delay of game time has passed, a limited number of times or without
/// end. The start chain adds it to the manager object, where it becomes the shared instance; asked for
/// without one, it makes its own hidden object "_Timer". Scene components add timers through the static
/// <c>Add</c> forms. A slot that ends lets go of its callbacks at once, releasing the Lua functions
/// behind callbacks made from Lua. Main thread only.
/// </summary>
public sealed class Timer : Behaviour
{
    public const int Capacity = 100;

    public const string OverflowFormat = "timer count overflow! capacity: {0}";

    /// <summary>One timer slot.</summary>
    public struct TimerObj
    {
        public float delay;
        public Action? callback;
        public Action<int>? countCallback;
        /// <summary>Number of firings; 0 or less repeats without end.</summary>
        public int limit;
        public int count;
        /// <summary>Game time of the last firing or of the set-up.</summary>
        public float last;
        public bool enabled;
    }

    static Timer? _instance;
    static bool _applicationIsQuitting;

    readonly List<TimerObj> _timers = new(Capacity);

    /// <summary>The shared timer; made on "_Timer" when none exists, none once the timer was destroyed.</summary>
    public static Timer? Instance
    {
        get
        {
            if (Alive(_instance)) return _instance;
            if (_applicationIsQuitting) return null;
            var host = new SceneObject("_Timer") { SurvivesSceneLoad = true };
            return host.AddComponent<Timer>();
        }
    }

    /// <summary>The slots, in index order (for inspection).</summary>
    public IReadOnlyList<TimerObj> Timers => _timers;

    /// <summary>Calls <paramref name="callback"/> once, after <paramref name="delay"/> seconds.</summary>
    public static void Add(float delay, Action callback) => Add(delay, callback, 1);

    public static void Add(float delay, Action callback, int limit) =>
        Add(new TimerObj { delay = delay, callback = callback, limit = limit });

    /// <summary>The counting form: the callback gets the number of earlier firings.</summary>
    public static void Add(float delay, Action<int> countCallback, int limit) =>
        Add(new TimerObj { delay = delay, countCallback = countCallback, limit = limit });

    public static void Add(TimerObj timer) => Instance?.Insert(timer);

    /// <summary>Lets a new shared timer be made again (tests start each world from scratch).</summary>
    internal static void ForgetInstance()
    {
        _instance = null;
        _applicationIsQuitting = false;
    }

    void Insert(TimerObj timer)
    {
        timer.count = 0;
        timer.last = Time.GameTime;
        timer.enabled = true;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].enabled) continue;
            _timers[i] = timer;
            return;
        }
        EngineLog.LogWarning(string.Format(OverflowFormat, Capacity));
        Release(timer);
    }

    static void Release(TimerObj slot)
    {
        DelegateFactory.Release(slot.callback);
        DelegateFactory.Release(slot.countCallback);
    }

    protected override void OnCreated()
    {
        if (Alive(_instance) && _instance != this) return;
        _instance = this;
        _timers.Clear();
        for (int i = 0; i < Capacity; i++) _timers.Add(default);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < _timers.Count; i++)
        {
            var slot = _timers[i];
            if (!slot.enabled || Time.GameTime - slot.last <= slot.delay) continue;
            if (slot.limit >= 1 && slot.count + 1 > slot.limit)
            {
                _timers[i] = default;
                Release(slot);
                continue;
            }
            // The slot is written back before the call: a callback that throws still counts as a
            // firing, so it neither fires again every frame nor keeps the later slots waiting.
            int fired = slot.count;
            slot.count++;
            slot.last = Time.GameTime;
            _timers[i] = slot;
            Fire(slot.callback, slot.countCallback, fired);
            if (_timers.Count == 0) return; // destroyed by its own callback
        }
    }

    void Fire(Action? callback, Action<int>? countCallback, int fired)
    {
        try
        {
            callback?.Invoke();
            countCallback?.Invoke(fired);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }

    protected override void OnDestroying()
    {
        if (_instance != this) return;
        _applicationIsQuitting = true;
        _instance = null;
        foreach (var slot in _timers) Release(slot);
        _timers.Clear();
    }
}
