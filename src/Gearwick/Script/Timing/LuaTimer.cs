using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Named repeating timers for Lua: a Lua function under a text tag, called from the per-frame update
/// whenever more than its interval of game time has passed since its last call, up to an optional
/// number of calls. Timers live in a fixed set of slots made up front. A timer owns the function it
/// was given: the reference is released, and its tag forgotten, as soon as the timer stops.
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

    /// <summary>
    /// Starts (or restarts) the timer of a tag; a limit of 0 or less repeats without end. The timer takes
    /// the function over: it is disposed when the timer stops (or at once when no slot is free).
    /// </summary>
    public void Add(string timerTag, float delay, LuaFunction callback, int limit)
    {
        Remove(timerTag);
        var slot = TryActive(timerTag);
        if (slot is null)
        {
            EngineLog.LogWarning(string.Format(OverflowFormat, Capacity));
            callback?.Dispose();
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
        foreach (var slot in _timers) slot.luaCallback?.Dispose();
        _timers.Clear();
        _timerIndexDict.Clear();
    }

    // A stopped timer lets go of its function at once (Lua may collect it and all it holds) and of its
    // tag, so tags used once do not pile up in the table.
    void Free(TimerObj slot)
    {
        slot.enabled = false;
        slot.luaCallback?.Dispose();
        slot.luaCallback = null;
        if (slot.timerTag is { } tag && _timerIndexDict.TryGetValue(tag, out int index)
            && index < _timers.Count && ReferenceEquals(_timers[index], slot))
            _timerIndexDict.Remove(tag);
        slot.timerTag = null;
    }

    /// <summary>How many tags the timer knows now (those of running timers).</summary>
    internal int TagCount => _timerIndexDict.Count;
}
