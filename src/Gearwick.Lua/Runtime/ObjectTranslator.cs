using Gearwick.Engine;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// The host objects that were pushed into one Lua state, each under an integer handle kept in its
/// userdata. A handle is freed only by the userdata's __gc, so it is never reused while a userdata
/// still names it; pushing the same object again gives the same userdata while Lua still holds it.
/// </summary>
public sealed unsafe class ObjectTranslator
{
    /// <summary>First word of every host-object userdata, to tell ours from other modules' userdata.</summary>
    internal const int Magic = 0x4B435747;

    static readonly object Removed = new();

    readonly LuaState _state;
    // Handle-indexed slots (0 is never used) and a stack of freed handles, as plain arrays.
    object?[] _objects = new object?[64];
    int _used = 1;
    int[] _free = new int[16];
    int _freeCount;
    readonly IdentityHandleMap _handles = new();
    internal int CacheRef;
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
        if (_handles.TryGetValue(obj!, out int h) && h == handle) _handles.Remove(obj!, out _);
        _objects[handle] = Removed;
    }

    internal void Collected(int handle)
    {
        if (handle <= 0 || handle >= _used) return;
        var obj = _objects[handle];
        // One map operation in the common case; an object pushed again under a newer handle keeps that one.
        if (obj is not null && !ReferenceEquals(obj, Removed) && _handles.Remove(obj, out int h) && h != handle)
            _handles.Set(obj, h);
        _objects[handle] = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = handle;
    }

    /// <summary>Pushes a host object as its userdata (nil for null and destroyed engine objects).</summary>
    public void Push(IntPtr L, object? obj)
    {
        if (obj is null || obj is EngineObject { IsAlive: false }) { lua_pushnil(L); return; }
        // Building a type's metatable runs Lua and creating a userdata may collect (running __gc, which
        // edits the handle map), so the metatable comes first and the map is settled before any userdata.
        int metatable = MetatableOf(obj.GetType());
        ref int slot = ref _handles.GetOrAdd(obj, out bool held);
        int handle;
        if (!held) slot = handle = NextHandle(obj);
        else
        {
            handle = slot;
            lua_rawgeti(L, LUA_REGISTRYINDEX, CacheRef);
            lua_rawgeti(L, -1, handle);
            if (lua_type(L, -1) == LUA_TUSERDATA) { lua_remove(L, -2); return; }
            lua_pop(L, 2);
            // The old userdata is gone but its __gc has not run yet: the object gets a new handle,
            // and that __gc frees only the old one.
            handle = NextHandle(obj);
            slot = handle;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, CacheRef);
        var ud = (int*)lua_newuserdata(L, 8);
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

    int NextHandle(object obj)
    {
        int handle;
        if (_freeCount > 0) handle = _free[--_freeCount];
        else
        {
            handle = _used++;
            if (handle == _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        }
        _objects[handle] = obj;
        return handle;
    }

    /// <summary>The handle inside a host-object userdata at idx, or 0 when the value is not one.</summary>
    public static int HandleAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
        var ud = (int*)lua_touserdata(L, idx);
        return ud != null && ud[0] == Magic ? ud[1] : 0;
    }

    /// <summary>The live host object of the userdata at idx; null for anything else or a destroyed engine object.</summary>
    public object? FromUserdata(IntPtr L, int idx)
    {
        int handle = HandleAt(L, idx);
        if ((uint)handle >= (uint)_used) return null;
        var obj = _objects[handle];
        if (ReferenceEquals(obj, Removed) || obj is EngineObject { IsAlive: false }) return null;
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
