using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// The host objects that were pushed into one Lua state, each under an integer handle kept in its
/// userdata. The userdata have no finalizer (Lua's finalizable userdata cost about twice as much to
/// make and live a collection longer): a weak-valued cache maps each handle to its userdata, and
/// after every Lua collection cycle the handles whose cache entry was cleared are freed. An entry is
/// cleared only once its userdata can never be reached again, so a handle is never reused while a
/// userdata still names it; pushing the same object again gives the same userdata while Lua holds it.
/// </summary>
public sealed unsafe class ObjectTranslator
{
    /// <summary>First word of every host-object userdata, to tell ours from other modules' userdata.</summary>
    internal const int Magic = 0x4B435747;

    static readonly object Removed = new();

    readonly LuaState _state;
    // Handle-indexed slots (0 is never used) with each object's identity hash, and a stack of freed handles.
    object?[] _objects = new object?[64];
    int[] _hashOf = new int[64];
    // The sweep that last saw each handle's userdata alive.
    int[] _liveIn = new int[64];
    int _sweepEpoch;
    int _used = 1;
    int[] _free = new int[16];
    int _freeCount;
    readonly IdentityHandleMap _handles = new();
    int _cacheRef;
    int _sentinelMetatable;
    // Set when a collection cycle ended; the next push (or Collect) frees the handles it left unused.
    bool _cycleEnded;
    // Non-zero while a push is making its userdata: a collection there must not free the handle it holds.
    int _pushing;
    Type? _lastType;
    int _lastMetatable;

    internal ObjectTranslator(LuaState state) { _state = state; }

    /// <summary>How many objects are held.</summary>
    public int Count => _handles.Count;

    /// <summary>The handle of an object that was pushed and is still held, else -1.</summary>
    public int GetHandle(object? obj) => obj is not null && _handles.TryGetValue(obj, out int h) ? h : -1;

    /// <summary>True when an object is held under the handle.</summary>
    public bool TryGetObject(int handle, out object? obj)
    {
        obj = (uint)handle < (uint)_used ? _objects[handle] : null;
        if (ReferenceEquals(obj, Removed)) obj = null;
        return obj is not null;
    }

    /// <summary>Forgets the object under the handle: its userdata then reads as nil.</summary>
    public void Remove(int handle)
    {
        if (!TryGetObject(handle, out var obj)) return;
        _handles.Remove(obj!, _hashOf[handle]);
        _objects[handle] = Removed;
    }

    /// <summary>Makes the cache and the first collection sentinel; called once the state can run Lua.</summary>
    internal void Install(IntPtr L)
    {
        // Weak-valued table: handle -> userdata, so one object keeps one userdata while Lua holds it.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_createtable(L, 0, 1);
        lua_pushlightuserdata(L, _state.SelfHandle);
        lua_pushcclosure(L, LuaCallbacks.CollectionEndedEntry, 1);
        RawSetField(L, -2, "__gc");
        _sentinelMetatable = luaL_ref(L, LUA_REGISTRYINDEX);
        ArmSentinel(L);
    }

    // An unreachable userdata whose finalizer runs at the end of the next collection cycle.
    void ArmSentinel(IntPtr L)
    {
        lua_newuserdata(L, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _sentinelMetatable);
        HotApi.SetMetatable(L, -2);
        lua_pop(L, 1);
    }

    /// <summary>Logs how many host objects each Lua collection let go (the debug console's switch); off by default.</summary>
    public bool LogCollections { get; set; }

    /// <summary>The sentinel's finalizer: a cycle ended, so cleared cache entries can be freed.</summary>
    internal void CollectionEnded(IntPtr L)
    {
        _cycleEnded = true;
        if (!_state.IsClosing) ArmSentinel(L);
    }

    /// <summary>Frees the handles whose userdata were collected, when a cycle ended since the last sweep.</summary>
    internal void SweepCollected(IntPtr L)
    {
        if (!_cycleEnded || _pushing != 0) return;
        _cycleEnded = false;
        // Walking the cache visits only the live entries; every other held handle lost its userdata.
        int epoch = ++_sweepEpoch;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
        lua_pushnil(L);
        while (HotApi.Next(L, -2) != 0)
        {
            int live = (int)lua_tointeger(L, -2);
            if ((uint)live < (uint)_used) _liveIn[live] = epoch;
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        int collected = 0;
        for (int handle = 1; handle < _used; handle++)
            if (_objects[handle] is not null && _liveIn[handle] != epoch) collected++;
        if (collected == 0) return;
        if (LogCollections) LuaLog.Info("Binding: a Lua collection freed " + collected + " host object handles");
        // Most pushed objects die young: when most entries go, rebuilding the map beats removing each.
        bool rebuild = collected * 2 > _handles.Count;
        if (rebuild) _handles.Clear();
        for (int handle = 1; handle < _used; handle++)
        {
            var obj = _objects[handle];
            if (obj is null) continue;
            if (_liveIn[handle] != epoch) Release(handle, !rebuild);
            else if (rebuild && !ReferenceEquals(obj, Removed)) _handles.GetOrAdd(obj, _hashOf[handle], out _) = handle;
        }
    }

    void Release(int handle, bool unmap)
    {
        var obj = _objects[handle];
        // A removed object already left the map (and may be held again under a newer handle).
        if (unmap && !ReferenceEquals(obj, Removed)) _handles.Remove(obj!, _hashOf[handle]);
        _objects[handle] = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = handle;
    }

    /// <summary>Pushes a host object as its userdata (nil for null and destroyed host objects).</summary>
    public void Push(IntPtr L, object? obj)
    {
        if (obj is null || LuaHost.IsDestroyed is { } destroyed && destroyed(obj)) { lua_pushnil(L); return; }
        // Building a type's metatable runs Lua, so it comes before the handle map is touched.
        int metatable = MetatableOf(obj.GetType());
        if (_cycleEnded) SweepCollected(L);
        int hash = IdentityHandleMap.HashOf(obj);
        ref int slot = ref _handles.GetOrAdd(obj, hash, out bool held);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
        int handle;
        if (!held) slot = handle = NextHandle(obj, hash);
        else
        {
            handle = slot;
            lua_rawgeti(L, -1, handle);
            if (lua_type(L, -1) == LUA_TUSERDATA) { lua_remove(L, -2); return; }
            // The old userdata was collected (its entry is gone), so nothing names the handle any more.
            lua_pop(L, 1);
        }
        // Making the userdata may run a collection step; its sweep must leave this handle alone.
        _pushing++;
        var ud = (int*)lua_newuserdata(L, 8);
        _pushing--;
        ud[0] = Magic;
        ud[1] = handle;
        lua_pushvalue(L, -1);
        HotApi.RawSetI(L, -3, handle);
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        HotApi.SetMetatable(L, -2);
        lua_remove(L, -2);
    }

    int MetatableOf(Type type)
    {
        if (type == _lastType) return _lastMetatable;
        int metatable = _state.Types.MetatableRef(type);
        _lastType = type;
        _lastMetatable = metatable;
        return metatable;
    }

    int NextHandle(object obj, int hash)
    {
        int handle;
        if (_freeCount > 0) handle = _free[--_freeCount];
        else
        {
            handle = _used++;
            if (handle == _objects.Length)
            {
                Array.Resize(ref _objects, _objects.Length * 2);
                Array.Resize(ref _hashOf, _objects.Length);
                Array.Resize(ref _liveIn, _objects.Length);
            }
        }
        _objects[handle] = obj;
        _hashOf[handle] = hash;
        return handle;
    }

    /// <summary>The handle inside a host-object userdata at idx, or 0 when the value is not one.</summary>
    public static int HandleAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
        var ud = (int*)lua_touserdata(L, idx);
        return ud != null && ud[0] == Magic ? ud[1] : 0;
    }

    /// <summary>The live host object of the userdata at idx; null for anything else or a destroyed host object.</summary>
    public object? FromUserdata(IntPtr L, int idx)
    {
        int handle = HandleAt(L, idx);
        if ((uint)handle >= (uint)_used) return null;
        var obj = _objects[handle];
        if (obj is null || ReferenceEquals(obj, Removed) || LuaHost.IsDestroyed is { } destroyed && destroyed(obj)) return null;
        return obj;
    }

    /// <summary>The object a method is called on; throws with a clear text when it is missing or of another type.</summary>
    public T Self<T>(IntPtr L, int idx) where T : class
    {
        var obj = FromUserdata(L, idx);
        if (obj is T t) return t;
        throw new InvalidOperationException(obj is null
            ? $"{typeof(T).Name} method called on nil or a destroyed object (use ':' for instance calls)"
            : $"{typeof(T).Name} method called on a {obj.GetType().Name}");
    }

    /// <summary>The boxed value an instance method of a struct type is called on.</summary>
    public T SelfValue<T>(IntPtr L, int idx) where T : struct
    {
        var obj = FromUserdata(L, idx);
        if (obj is T t) return t;
        throw new InvalidOperationException($"{typeof(T).Name} method called on {(obj is null ? "nil" : "a " + obj.GetType().Name)}");
    }
}
