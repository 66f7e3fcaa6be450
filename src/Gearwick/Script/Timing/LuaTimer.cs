using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Named repeating timers for Lua: a Lua function under a text tag, called from the per-frame update
/// whenever more than its interval of game time has passed since its last call, up to an optional
/// number of calls. Timers live in a fixed set of slots made up front.
/// </summary>
public sealed class LuaTimer : Behaviour
{
    public const int Capacity = 100;

    public const string OverflowFormat = "timer count overflow! capacity: {0}";

    /// <summary>One timer slot.</summary>
    public sealed class TimerObj
    {
        /// <summary>The tag that owns the slot while it runs.</summary>
        public string? timerTag;
        public float delay;
        public int limit;
        public LuaFunction? luaCallback;
        public int count;
        public float last;
        public bool enabled;
    }

    readonly List<TimerObj> _timers = new(Capacity);
    readonly Dictionary<string, int> _timerIndexDict = new();

    /// <summary>The slots, in list order.</summary>
    public IReadOnlyList<TimerObj> Timers => _timers;

    protected override void OnCreated()
    {
        Expand(Capacity);
    }

    /// <summary>Starts (or restarts) the timer of a tag; a limit of 0 or less repeats without end.</summary>
    public void Add(string timerTag, float delay, LuaFunction callback, int limit)
    {
        Remove(timerTag);
        var slot = TryActive(timerTag);
        if (slot is null)
        {
            EngineLog.LogWarning(string.Format(OverflowFormat, Capacity));
            return;
        }
        slot.timerTag = timerTag;
        slot.delay = delay;
        slot.luaCallback = callback;
        slot.limit = limit;
        slot.count = 0;
        slot.last = Time.GameTime;
        slot.enabled = true;
    }

    /// <summary>Stops the timer of a tag, when the slot it was given still belongs to it.</summary>
    public void Remove(string timerTag)
    {
        if (timerTag is null || !_timerIndexDict.TryGetValue(timerTag, out int index)) return;
        if (index >= _timers.Count) return;
        var slot = _timers[index];
        if (slot.enabled && slot.timerTag == timerTag) Free(slot);
    }

    /// <summary>Adds <paramref name="range"/> free slots.</summary>
    public void Expand(int range)
    {
        for (int i = 0; i < range; i++) _timers.Add(new TimerObj());
    }

    /// <summary>The first free slot, now mapped to the tag; null when every slot runs.</summary>
    public TimerObj? TryActive(string timerTag)
    {
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].enabled) continue;
            _timerIndexDict[timerTag] = i;
            return _timers[i];
        }
        return null;
    }

    protected override void OnFrame()
    {
        float now = Time.GameTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            var slot = _timers[i];
            if (!slot.enabled || now - slot.last <= slot.delay) continue;
            slot.last = now;
            slot.count++;
            if (slot.limit > 0 && slot.count > slot.limit)
            {
                Free(slot);
                continue;
            }
            try { slot.luaCallback?.Call(); }
            catch (Exception e)
            {
                // One failing timer must not hold up the others.
                EngineLog.LogException(e, this);
            }
        }
    }

    protected override void OnDestroying()
    {
        _timers.Clear();
        _timerIndexDict.Clear();
    }

    static void Free(TimerObj slot)
    {
        // The function reference is let go, not disposed: the caller may still hold the same one.
        slot.enabled = false;
        slot.luaCallback = null;
    }
}
